namespace Corvane.Bench.Measuring;

/// <summary>How the bench starts a part of itself as a child process: the same dll under the dotnet host.</summary>
internal static class BenchChild
{
    public const string Host = "dotnet";

    public static IEnumerable<string> Arguments(IEnumerable<string> childArgs) => [typeof(BenchChild).Assembly.Location, .. childArgs];
}
