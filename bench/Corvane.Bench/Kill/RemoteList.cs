namespace Corvane.Bench.Kill;

/// <summary>The files list a dev server serves: its text, its resource version and the files a device of the given width fetches.</summary>
internal sealed record RemoteList(string Text, string SubPath, long Version, IReadOnlyCollection<DownloadFile> Files)
{
    public static RemoteList Fetch(DevServer.DevServer server, string subPath, int processBits)
    {
        using var http = new HttpClient();
        var text = http.GetStringAsync($"{server.BaseUrl.TrimEnd('/')}/{subPath}/{FilesList.FileName(subPath)}").GetAwaiter().GetResult();
        var lines = FilesList.SplitLines(text);
        if (FilesList.ParseRemoteHeader(lines[0], out var header) != ListHeaderStatus.Valid
            || !FilesList.TryParseFiles(lines, processBits, out var files, out _))
            throw new InvalidOperationException($"the served files list does not parse: {lines[0]}");
        return new RemoteList(text, subPath, header.Version, files.Values);
    }
}
