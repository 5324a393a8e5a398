using Corvane.Content.NewGame;
using Corvane.Content.Sources;
using Corvane.Content.Watching;

namespace Corvane.Content;

/// <summary>The command: 0 when done, 1 when a source (or the new game's folder) is unusable, 2 for a bad command line.</summary>
public static class Cli
{
    public const string WatchOption = "--watch";

    /// <param name="input">With --watch the builder runs until this ends (its caller closed it); null is the console's.</param>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, TextReader? input = null)
    {
        if (args is ["new", var directory])
            return Report(() => output.WriteLine($"wrote a new game in {Path.GetFullPath(directory)} ({string.Join(", ", GameTemplate.Write(directory))})"), error);
        if (args is ["new", ..])
            return Usage(error, "new takes one folder");

        var watch = args.Contains(WatchOption);
        BuildOptions options;
        try
        {
            options = CommandLine.Parse([.. args.Where(a => a != WatchOption)]);
        }
        catch (ArgumentException e)
        {
            return Usage(error, e.Message);
        }
        if (watch)
            return options.ResVersion is null ? Watch(options, output, error, input ?? Console.In) : Usage(error, "--watch gives each build the next version; leave out --res-version");
        return Report(() =>
        {
            var result = new ContentBuilder(options, output).Build();
            output.WriteLine($"built {result.PlatformDirectory} (resource version {result.ResVersion})");
        }, error);
    }

    /// <summary>
    /// Rebuilds after every change of the sources, keeping the bundles whose folders did not change, and says one
    /// line per build: "built …" on the output, "error: …" on the error writer.
    /// </summary>
    private static int Watch(BuildOptions options, TextWriter output, TextWriter error, TextReader input)
    {
        var cache = new BundleCache();
        void Rebuild()
        {
            try
            {
                var result = new ContentBuilder(options, TextWriter.Null, cache).Build();
                output.WriteLine($"built {result.PlatformDirectory} (resource version {result.ResVersion}, " +
                    $"{cache.Scanned} bundle folders scanned, {result.Written.Count} files written)");
                output.Flush();
            }
            catch (BuildException e)
            {
                error.WriteLine("error: " + e.Message);
                error.Flush();
            }
        }

        var sources = Path.GetFullPath(options.SourceDirectory);
        if (!Directory.Exists(sources))
            return Report(() => throw new BuildException(options.SourceDirectory, "the source folder does not exist"), error);
        using (new SourceWatcher(sources, Rebuild))
        {
            output.WriteLine($"watching {sources}");
            output.Flush();
            input.ReadToEnd();
        }
        return 0;
    }

    private static int Usage(TextWriter error, string message)
    {
        error.WriteLine("error: " + message);
        error.WriteLine(CommandLine.Usage);
        return 2;
    }

    private static int Report(Action work, TextWriter error)
    {
        try
        {
            work();
            return 0;
        }
        catch (BuildException e)
        {
            error.WriteLine("error: " + e.Message);
            return 1;
        }
    }
}
