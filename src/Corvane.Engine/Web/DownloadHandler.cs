namespace Corvane.Engine.Web;

/// <summary>The body of a web request, as text or bytes; empty until the request is done.</summary>
public sealed class DownloadHandler
{
    private readonly WebRequest _request;

    internal DownloadHandler(WebRequest request) => _request = request;

    public bool IsDone => _request.IsDone;

    public byte[] Data => _request.Data;

    public string Text => _request.Text;
}
