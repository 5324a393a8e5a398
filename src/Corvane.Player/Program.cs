using System.Runtime;
using Corvane.Player.Docs;
using Corvane.Player.Reporting;

namespace Corvane.Player;

public static class Program
{
    /// <summary>Beside the player: what the last run compiled just in time, compiled on another core as the next one starts.</summary>
    private const string JitProfileFile = "corvane-player.jitprofile";

    public static int Main(string[] args)
    {
        if (args is [DocsCommand.Verb, .. var rest])
            return DocsCommand.Run(rest, Console.Out, Console.Error);
        // Takes what the main thread would compile before the first frame off it; a folder that cannot be written only loses that.
        ProfileOptimization.SetProfileRoot(AppContext.BaseDirectory);
        ProfileOptimization.StartProfile(JitProfileFile);
        ScriptOutput.FlushEveryLine();
        return new PlayerRunner(Console.Out, Console.Error).Run(args);
    }
}
