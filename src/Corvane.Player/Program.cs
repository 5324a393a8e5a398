using Corvane.Player.Reporting;

namespace Corvane.Player;

public static class Program
{
    public static int Main(string[] args)
    {
        ScriptOutput.FlushEveryLine();
        return new PlayerRunner(Console.Out, Console.Error).Run(args);
    }
}
