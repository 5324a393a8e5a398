namespace Corvane.Runtimes.Web;

/// <summary>What a server answered to a GET: any status, with the body as text.</summary>
public sealed record HttpGetResponse(int StatusCode, string Text)
{
    public bool IsSuccess => StatusCode is >= 200 and <= 299;
}
