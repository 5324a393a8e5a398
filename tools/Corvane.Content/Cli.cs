namespace Corvane.Content;

/// <summary>The command: 0 when built, 1 when a source is broken, 2 for a bad command line.</summary>
public static class Cli
{
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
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

        try
        {
            var result = new ContentBuilder(options, output).Build();
            output.WriteLine($"built {result.PlatformDirectory}");
            return 0;
        }
        catch (BuildException e)
        {
            error.WriteLine("error: " + e.Message);
            return 1;
        }
    }
}
