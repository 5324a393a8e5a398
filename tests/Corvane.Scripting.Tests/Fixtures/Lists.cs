/*
 * Static host methods that turn arrays from scripts into short strings or sums, and hand arrays
 * back as results or delegate arguments. Null arrays and null elements are written out as "null"
 * where a method allows for them, so a test can tell them from empty ones.
 */
namespace Corvane.Scripting.Tests.Fixtures;

/// <summary>Host methods taking and handing out arrays.</summary>
[ScriptClass("Test", Order = 1)]
public static class Lists
{
    public static string[]? Kept { get; set; }

    public static string Names(string[]? names) => names is null ? "null" : "[" + string.Join(",", names.Select(n => n ?? "null")) + "]";

    public static int Sum(int[] values) => values.Sum();

    public static double Total(float[] values) => values.Sum();

    public static string Kinds(object?[] values) => string.Join(",", values.Select(v => v?.GetType().Name ?? "null"));

    public static string Labels(Counter[] counters) => string.Join(",", counters.Select(c => c?.Label ?? "null"));

    public static string Shades(Shade[] shades) => string.Join(",", shades);

    /// <summary>
    /// The one-argument overloads differ only in element type, and the result names the one chosen.
    /// </summary>
    public static string Pick(int[] values) => "ints";

    public static string Pick(string[] values) => "strings";

    public static string Pick(int count, string[] values) => count + ":" + values.Length;

    public static string[] Split(string text) => text.Split(',');

    public static void Hand(string text, Action<string[]> take) => take(text.Split(','));

    public static int Measure(Func<int[], Counter[], int> measure) => measure([3, 4, 5], [new Counter(1), new Counter(2)]);
}
