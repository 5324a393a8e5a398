/*
 * Reads a local file whole into a web response, without decoding escapes in the path.
 */
namespace Corvane.Engine.Web;

/// <summary>"file://" URLs: the rest of the URL is the file's path, taken as it is.</summary>
internal static class FileSource
{
    public const string Scheme = "file://";

    public static bool Handles(string url) => url.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase);

    public static async Task<WebResponse> FetchAsync(string url, CancellationToken cancellation)
    {
        var path = url[Scheme.Length..];
        if (path.StartsWith("localhost/", StringComparison.OrdinalIgnoreCase))
            path = path["localhost".Length..];
        try
        {
            return WebResponse.Success(WebResponse.Ok, await File.ReadAllBytesAsync(path, cancellation).ConfigureAwait(false));
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Only a missing file or folder becomes a 404; other exceptions reach WebRequest,
            // which reports them as network errors.
            return WebResponse.Missing(path);
        }
    }
}
