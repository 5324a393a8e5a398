/*
 * A small mutable host object and an enum that give scripts constructors, overloads, optional and
 * out parameters, params arrays, delegates, byte arrays and enum values to call. Add changes
 * Value, while Describe, TryHalf and Apply read it, so a test can predict each result from the
 * number passed to the constructor. Remember and Forget share one stored delegate, which lets a
 * test see whether two calls received the same instance.
 */
using System.Diagnostics.CodeAnalysis;

namespace Corvane.Scripting.Tests.Fixtures;

/// <summary>A host class with one of each member shape the generator binds.</summary>
[ScriptClass("Test", Order = 1)]
[SuppressMessage("Design", "CA1051", Justification = "Public fields are among the shapes the generator binds.")]
public sealed class Counter
{
    public readonly int Fixed = 7;
    private Action<int>? _last;
    public double Ratio;

    public Counter()
    {
    }

    public Counter(int start)
    {
        Value = start;
    }

    public int Value { get; set; }

    [ScriptReadOnly]
    public string Label { get; set; } = "counter";

    public static int Instances { get; set; }

    public int Add(int amount) => Value += amount;

    public int Add(int amount, int times) => Value += amount * times;

    public string Describe(string prefix = "n") => prefix + Value;

    public bool TryHalf(out int half)
    {
        // Integer division drops the remainder: 6 gives 3 and true, 7 gives 3 and false.
        half = Value / 2;
        return Value % 2 == 0;
    }

    public static string Join(string separator, params object[] parts) => string.Join(separator, parts);

    public void Throw(string message) => throw new InvalidOperationException(message);

    public void Each(int count, Action<int> visit)
    {
        // Counts from 1, so a count of 3 visits 1, 2, 3 and a count of zero visits nothing.
        for (var i = 1; i <= count; i++)
            visit(i);
    }

    public int Apply(Func<int, int> map) => map(Value);

    /// <summary>Whether <paramref name="visit"/> is the very delegate passed last time.</summary>
    public bool Remember(Action<int> visit)
    {
        // Compared before the field is overwritten; otherwise the answer would be true on each
        // call.
        var same = ReferenceEquals(_last, visit);
        _last = visit;
        return same;
    }

    public void Forget() => _last = null;

    public Counter Self() => this;

    public byte[] Reverse(byte[] data) => data.Reverse().ToArray();

    public Shade Pick(Shade shade) => shade;

    public string Name(Counter? other) => other is null ? "none" : other.Label;

    [ScriptIgnore]
    public void Hidden()
    {
    }
}

[ScriptEnum("Test")]
public enum Shade
{
    Light = 0,
    Dark = 1,

    [ScriptIgnore]
    Secret = 4,
}
