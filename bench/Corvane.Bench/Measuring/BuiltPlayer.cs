namespace Corvane.Bench.Measuring;

/// <summary>The player "./corvane run" starts, which the script builds for the suites that start it and names in CORVANE_BENCH_PLAYER.</summary>
internal static class BuiltPlayer
{
    public const string Variable = "CORVANE_BENCH_PLAYER";

    /// <summary>The player's dll; throws, naming the command that sets it, when <paramref name="suite"/> was run without it.</summary>
    public static string Path(string suite) =>
        Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } given && File.Exists(given)
            ? given
            : throw new InvalidOperationException($"{Variable} must name the player's dll (./corvane bench {suite} sets it)");
}
