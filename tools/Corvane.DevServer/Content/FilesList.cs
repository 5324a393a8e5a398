using Corvane.Engine.Formats;

namespace Corvane.DevServer.Content;

/// <summary>
/// The files list as served. A build that does not know where it will be served leaves the download base empty
/// or relative; such a base is resolved against this server so clients fetch the files from here. An absolute
/// http(s) base and a malformed header are served as they are.
/// </summary>
internal static class FilesList
{
    public static string ResolveDownloadBase(string text, string serverFolderUrl) =>
        FilesListFormat.RewriteDownloadBase(text, declared =>
            IsAbsoluteHttp(declared) ? null : new Uri(new Uri(serverFolderUrl), declared).AbsoluteUri);

    private static bool IsAbsoluteHttp(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
