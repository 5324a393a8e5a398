namespace Corvane;

/// <summary>File-system steps of the pipeline: a failure comes back naming the file, which the error tip then shows.</summary>
internal static class FileStep
{
    public static void Run(string path, Action step)
    {
        try
        {
            step();
        }
        catch (Exception e) when (IsFileSystemFailure(e) && !e.Message.Contains(path, StringComparison.Ordinal))
        {
            throw new IOException(path + ": " + e.Message, e);
        }
    }

    /// <summary>Runs a step whose failure to touch the device is reported, not thrown: its message, or null when it went through.</summary>
    public static string? Try(Action step)
    {
        try
        {
            step();
            return null;
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            return e.Message;
        }
    }

    /// <summary>A device that cannot hold a file, as against a package or archive that is damaged.</summary>
    public static bool IsFileSystemFailure(Exception e) =>
        e is UnauthorizedAccessException || (e is IOException && e is not EndOfStreamException);
}
