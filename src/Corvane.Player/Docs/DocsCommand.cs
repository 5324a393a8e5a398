using Corvane.Scripting.Docs;

namespace Corvane.Player.Docs;

/// <summary>"docs FILE": writes the scripting reference of the host's registrations to FILE.</summary>
public static class DocsCommand
{
    public const string Verb = "docs";

    /// <summary>The reference of everything the host registers for scripts, as the running host registers it, and of the functions it calls.</summary>
    public static string Reference() => ScriptingReference.Write(ScriptBindings.RegisterAll, ScriptEntryPoints.All);

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (args.Count != 1 || args[0].StartsWith('-'))
        {
            error.WriteLine("corvane: usage: docs FILE (the scripting reference is written to FILE)");
            return PlayerRunner.ExitUsage;
        }
        var path = Path.GetFullPath(args[0]);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, Reference());
        output.WriteLine("corvane: wrote the scripting reference to " + path);
        return PlayerRunner.ExitClean;
    }
}
