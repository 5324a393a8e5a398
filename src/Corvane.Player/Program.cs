using Corvane.Player.Docs;

namespace Corvane.Player;

public static class Program
{
    public static int Main(string[] args) => args is [DocsCommand.Verb, .. var rest]
        ? DocsCommand.Run(rest, Console.Out, Console.Error)
        : new PlayerRunner(Console.Out, Console.Error).Run(args);
}
