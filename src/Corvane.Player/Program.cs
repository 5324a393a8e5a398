using Corvane.Player.Docs;
using Corvane.Player.Reporting;
using Corvane.Scripting;

namespace Corvane.Player;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args is [DocsCommand.Verb, .. var rest])
            return DocsCommand.Run(rest, Console.Out, Console.Error);
        ScriptOutput.FlushEveryLine();
        ScriptState.PrintPrefix = ScriptOutput.LinePrefix;
        return new PlayerRunner(Console.Out, Console.Error) { OutputIsTerminal = !Console.IsOutputRedirected }.Run(args);
    }
}
