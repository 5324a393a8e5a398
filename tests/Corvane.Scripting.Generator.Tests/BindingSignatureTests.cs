/*
 * Checks the readable signature that each generated registration call passes as its last argument.
 * One test puts many parameter types into the same method and compares how they read; the other
 * covers constructors, overloads, results and params. A leading ":" marks an instance method and
 * "." a static one or a constructor.
 */
using Corvane.Scripting.Generator.Tests.Support;

namespace Corvane.Scripting.Generator.Tests;

/// <summary>The signature texts a registration carries for the scripting reference.</summary>
public sealed class BindingSignatureTests
{
    /// <summary>
    /// The types around `Probe` differ in how they are bound. `Soldier` and `Outside` are renamed,
    /// so they read as Game.Unit and Ext.Out; `Loose`, `Plain` and `Spot` are not bound, so the
    /// enum reads as integer and the others by their bare names.
    /// </summary>
    private const string Types = """
        using Corvane.Scripting;

        [assembly: ScriptExport(typeof(Sample.Outside), "Ext", Name = "Out")]
        [assembly: ScriptExport(typeof(System.Action<string>), "Ext", Name = "Fn")]

        namespace Sample;

        [ScriptClass("Game", Name = "Unit")] public class Soldier { }
        [ScriptEnum("Game")] public enum Rank { Low, High }
        public enum Loose { A }
        public class Outside { }
        public class Plain { }
        public struct Spot { }

        [ScriptClass("M")]
        public class Probe
        {
            public void Take({0} value) { }
        }
        """;

    // Parameter type as declared -> as a script reads it.
    public static TheoryData<string, string> Parameters() => new()
    {
        { "int", "number" },
        { "float", "number" },
        { "long", "number" },
        { "bool", "boolean" },
        { "string?", "string" },
        { "object", "any" },
        { "byte[]", "string" },
        { "string[]", "string[]" },
        { "Soldier[]", "Game.Unit[]" },
        { "Soldier", "Game.Unit" },
        { "Outside", "Ext.Out" },
        { "Rank", "Game.Rank" },
        { "Loose", "integer" },
        { "Plain", "Plain" },
        { "Spot", "Spot" },
        { "System.Action<int>", "function" },
        { "System.Action<string>", "function or Ext.Fn" },
        { "ScriptFunction", "function" },
        { "ScriptTable", "table" },
        { "System.Collections.Generic.List<int>", "List<int>" },
    };

    [Theory]
    [MemberData(nameof(Parameters))]
    public void A_parameter_reads_as_its_lua_type_or_the_script_path_of_its_bound_type(string declared, string expected)
    {
        var run = GeneratorRun.Of(Types.Replace("{0}", declared));

        Assert.Empty(run.CompileErrors);
        // The 2 counts the instance and `value`, and the 0 says that nothing is returned.
        Assert.Contains("registrar.Function(\"Take\", &F_Take, 2, 0, false, \":(value: " + expected + ")\");", run.Sources["Sample.ProbeBinding.g.cs"]);
    }

    [Fact]
    public void Overloads_are_one_line_each_with_results_out_parameters_and_a_params_tail()
    {
        var run = GeneratorRun.Of("""
            using Corvane.Scripting;
            namespace Sample;
            [ScriptClass("M")]
            public class Probe
            {
                public Probe(string name) { }
                public static bool Try(string key, out int found, ref double seen) { found = 0; return true; }
                public string Name(int width = 2) => "";
                public static void Log(string format, params object[] parts) { }
            }
            """);

        var source = run.Sources["Sample.ProbeBinding.g.cs"];
        Assert.Contains("registrar.Function(\"New\", &F_New, 1, 1, false, \".(name: string) -> M.Probe\");", source);
        // The return value comes first among the results. `found` is out, so it is a result only;
        // `seen` is ref, so it is both parameter and result.
        Assert.Contains("\".(key: string, seen: number) -> boolean, found: number, seen: number\");", source);
        // The optional `width` yields two signatures, without and with it, joined by an escaped
        // line break.
        Assert.Contains("\":() -> string\\n:(width: number) -> string\");", source);
        // The params array reads as a tail of its element type, and a void method has no arrow.
        Assert.Contains("\".(format: string, ...: any)\");", source);
        Assert.Empty(run.CompileErrors);
    }
}
