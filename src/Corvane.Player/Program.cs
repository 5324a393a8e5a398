namespace Corvane.Player;

public static class Program
{
    public static int Main(string[] args) => new PlayerRunner(Console.Out, Console.Error).Run(args);
}
