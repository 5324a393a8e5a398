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

    /// <summary>A regular file that is not a link: a link could point anywhere on the machine.</summary>
    public static bool IsServableFile(string fullPath)
    {
        var info = new FileInfo(fullPath);
        return info.Exists && info.LinkTarget is null;
    }
}
