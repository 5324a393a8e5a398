namespace Corvane.DevServer.Content;

/// <summary>
/// Turns a path taken from a request into a file under a root folder, or refuses it. Refused: empty,
/// "." and ".." segments, absolute or drive paths, backslashes, leftover percent escapes (an encoded
/// separator or a double encoding), control characters, and anything that still resolves outside the root.
/// </summary>
internal static class SafePath
{
    public static bool TryResolve(string root, string relative, out string fullPath)
    {
        fullPath = "";
        if (relative.Length == 0 || relative.AsSpan().IndexOfAny("\\%:") >= 0 || relative.Any(char.IsControl))
            return false;
        foreach (var segment in relative.Split('/'))
        {
            if (segment is "" or "." or "..")
                return false;
        }

        var rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)) + Path.DirectorySeparatorChar;
        var candidate = Path.GetFullPath(Path.Combine(rootFull, relative));
        if (!candidate.StartsWith(rootFull, StringComparison.Ordinal))
            return false;
        fullPath = candidate;
        return true;
    }

    /// <summary>
    /// A regular file under <paramref name="contentRoot"/> reached through no link, neither itself nor any
    /// folder between it and the root: a link could point anywhere on the machine.
    /// </summary>
    public static bool IsServableFile(string contentRoot, string fullPath)
    {
        var file = new FileInfo(fullPath);
        if (!file.Exists || file.LinkTarget is not null)
            return false;
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot));
        for (var folder = file.Directory; folder is not null; folder = folder.Parent)
        {
            var path = Path.TrimEndingDirectorySeparator(folder.FullName);
            if (path == root)
                return true;
            if (folder.LinkTarget is not null)
                return false;
        }
        return false;
    }
}
