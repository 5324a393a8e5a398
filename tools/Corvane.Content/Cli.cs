using Corvane.Content.NewGame;

namespace Corvane.Content;

/// <summary>The command: 0 when done, 1 when a source (or the new game's folder) is unusable, 2 for a bad command line.</summary>
public static class Cli
{
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (args is ["new", var directory])
            return Report(() => output.WriteLine($"wrote a new game in {Path.GetFullPath(directory)} ({string.Join(", ", GameTemplate.Write(directory))})"), error);
        if (args is ["new", ..])
        {
            error.WriteLine("error: new takes one folder");
            error.WriteLine(CommandLine.Usage);
            return 2;
        }

        BuildOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (ArgumentException e)
        {
            error.WriteLine("error: " + e.Message);
            error.WriteLine(CommandLine.Usage);
            return 2;
        }
        return Report(() =>
        {
            var result = new ContentBuilder(options, output).Build();
            output.WriteLine($"built {result.PlatformDirectory} (resource version {result.ResVersion})");
        }, error);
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
