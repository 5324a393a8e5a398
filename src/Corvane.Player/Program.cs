/*
 * Routes a leading docs verb to DocsCommand, all else to PlayerRunner.
 */
using Corvane.Player.Docs;
using Corvane.Player.Reporting;

namespace Corvane.Player;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args is [DocsCommand.Verb, .. var rest])
            return DocsCommand.Run(rest, Console.Out, Console.Error);
        // Buffering must be set before scripts print anything.
        ScriptOutput.FlushEveryLine();
        return new PlayerRunner(Console.Out, Console.Error).Run(args);
    }
}
