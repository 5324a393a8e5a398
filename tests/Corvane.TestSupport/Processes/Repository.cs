namespace Corvane.TestSupport.Processes;

/// <summary>The repository the tests run from: the folder holding Corvane.sln above the test output.</summary>
public static class Repository
{
    public static string Root { get; } = Find();

    /// <summary>A path below the repository's root, e.g. <c>Repository.Path("samples", "demo")</c>.</summary>
    public static string Path(params string[] parts) => System.IO.Path.Combine([Root, .. parts]);

    private static string Find()
    {
        for (var directory = new DirectoryInfo(AppContext.BaseDirectory); directory is not null; directory = directory.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(directory.FullName, "Corvane.sln")))
                return directory.FullName;
        }
        throw new InvalidOperationException("the tests do not run inside the repository: no Corvane.sln above " + AppContext.BaseDirectory);
    }
}
