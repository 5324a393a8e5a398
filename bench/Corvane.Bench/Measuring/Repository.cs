namespace Corvane.Bench.Measuring;

/// <summary>The repository the bench was built in: its root and the sample game's sources.</summary>
internal static class Repository
{
    private const string Marker = "Corvane.sln";

    public static string Root { get; } = FindRoot();

    public static string SampleGame => Path.Combine(Root, "samples", "demo");

    /// <summary>Copies the sample game's sources to <paramref name="target"/>, for a build with files of the bench's own added.</summary>
    public static void CopySampleGame(string target)
    {
        foreach (var file in Directory.EnumerateFiles(SampleGame, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(target, Path.GetRelativePath(SampleGame, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    private static string FindRoot()
    {
        for (var directory = new DirectoryInfo(AppContext.BaseDirectory); directory is not null; directory = directory.Parent)
        {
            if (File.Exists(Path.Combine(directory.FullName, Marker)))
                return directory.FullName;
        }
        throw new InvalidOperationException($"the bench does not run inside the repository: no {Marker} above {AppContext.BaseDirectory}");
    }
}
