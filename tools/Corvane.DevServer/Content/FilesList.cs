namespace Corvane.DevServer.Content;

/// <summary>
/// The files list as served: header "build-time|res-version|download-base", then "name|md5|size" lines.
/// A build that does not know where it will be served leaves the download base empty or relative; such
/// a base is resolved against this server so clients fetch the files from here. An absolute http(s)
/// base and a malformed header are served as they are.
/// </summary>
internal static class FilesList
{
    private const int DownloadBaseField = 2;

    public static string ResolveDownloadBase(string text, string serverFolderUrl)
    {
        var headerEnd = text.IndexOf('\n');
        var header = headerEnd < 0 ? text : text[..headerEnd];
        var lineEnd = header.EndsWith('\r') ? "\r" : "";
        var fields = header.TrimEnd('\r').Split('|');
        if (fields.Length <= DownloadBaseField)
            return text;

        var declared = fields[DownloadBaseField].Trim();
        if (IsAbsoluteHttp(declared))
            return text;
        fields[DownloadBaseField] = new Uri(new Uri(serverFolderUrl), declared).AbsoluteUri;
        var rest = headerEnd < 0 ? "" : text[headerEnd..];
        return string.Join('|', fields) + lineEnd + rest;
    }

    private static bool IsAbsoluteHttp(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
