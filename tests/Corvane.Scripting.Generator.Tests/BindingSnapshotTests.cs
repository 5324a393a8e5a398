/*
 * Compares whole generated files with stored snapshots, where the other generator tests look for
 * single lines. Both tests run the generator over the same sample, which has two classes and an
 * enum in nested modules. One takes the binding of a class, the other the file that registers
 * everything. A deliberate change to the generated text therefore also means updating the
 * snapshots.
 */
using Corvane.Scripting.Generator.Tests.Support;

namespace Corvane.Scripting.Generator.Tests;

public sealed class BindingSnapshotTests
{
    // One of each shape a binding takes: constructors and methods told apart by argument count and by
    // Lua type, optional and out parameters, a params tail, instance and static properties and fields.
    private const string Sample = """
        using Corvane.Scripting;

        namespace Sample;

        [ScriptClass("Game.Tools", Name = "Gauge", Order = 2)]
        public sealed class Meter
        {
            public const int Max = 10;
            public static int Made;
            public double Ratio;

            public Meter() { }

            public Meter(double start) => Value = start;

            public double Value { get; set; }

            public string Label { get; private set; } = "";

            [ScriptReadOnly]
            public string Unit { get; set; } = "m";

            public static Meter Shared { get; set; } = new();

            public void Add(double amount) => Value += amount;

            public void Add(string label) => Label = label;

            public void Add(double amount, string label) { Value += amount; Label = label; }

            public string Describe(string prefix = "=") => prefix + Value;

            public bool TryHalf(out double half) { half = Value / 2; return Value > 0; }

            public static double Sum(params double[] values) => System.Linq.Enumerable.Sum(values);

            public static Meter Make(Meter other) => new(other.Value);

            [ScriptIgnore]
            public void Reset() => Value = 0;
        }

        [ScriptClass("Game")]
        public static class Clock
        {
            public static double Now => 0;

            public static double Since(double start) => Now - start;
        }

        [ScriptEnum("Game")]
        public enum Mode { Off, On = 4 }
        """;

    [Fact]
    public void A_class_binding_matches_its_reviewed_snapshot_and_compiles()
    {
        var run = GeneratorRun.Of(Sample);

        // The sample must be fully bindable: `Reset` is ignored and `Unit` is marked read-only, so
        // neither may be reported. These checks run before the comparison, so code that does not
        // compile fails even if it equals the snapshot.
        Assert.Empty(run.Reports);
        Assert.Empty(run.CompileErrors);
        Snapshot.Match("Sample.MeterBinding.g.cs", run.Sources["Sample.MeterBinding.g.cs"]);
    }

    /// <summary>
    /// The sample mixes what the order depends on: `Meter` sets `Order = 2` in Game.Tools, while
    /// `Clock` and `Mode` set none and share Game.
    /// </summary>
    [Fact]
    public void Register_all_opens_each_module_once_in_order_then_by_module_and_name()
    {
        var run = GeneratorRun.Of(Sample);

        Snapshot.Match("ScriptBindings.g.cs", run.Sources["ScriptBindings.g.cs"]);
    }
}
