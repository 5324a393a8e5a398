/*
 * Exports types from a referenced library and looks for their registration in the generated code.
 * An enum becomes one table call in the common registration file, while each closed generic type
 * gets a binding file of its own.
 */
using Corvane.Scripting.Generator.Tests.Support;

namespace Corvane.Scripting.Generator.Tests;

/// <summary>Types of another assembly exposed through the assembly-level export attribute.</summary>
public sealed class BindingExportTests
{
    /// <summary>
    /// Compiled once and only referenced by the tests. The gaps in the values of `Key` matter: 0,
    /// 4, 9 cannot be mistaken for the positions 0, 1, 2.
    /// </summary>
    private static readonly Microsoft.CodeAnalysis.MetadataReference s_library = GeneratorRun.Library("Lib", """
        namespace Lib;
        public enum Key { None, Escape = 4, Space = 9 }
        public sealed class Signal<T>
        {
            public int Count { get; private set; }
            public void Add(System.Action<T> listener) => Count++;
        }
        """);

    [Fact]
    public void An_exported_enum_is_a_table_of_its_members_not_a_class()
    {
        var run = GeneratorRun.Of("""
            using Corvane.Scripting;
            [assembly: ScriptExport(typeof(Lib.Key), "Engine")]
            """, s_library);

        Assert.Empty(run.CompileErrors);
        Assert.Contains("registrar.Enum(\"Key\", new string[] { \"None\", \"Escape\", \"Space\" }, new double[] { 0, 4, 9 });",
            run.Sources["ScriptBindings.g.cs"]);
        Assert.DoesNotContain(run.Sources.Keys, name => name.Contains("KeyBinding", StringComparison.Ordinal));
    }

    [Fact]
    public void Closed_types_of_one_generic_definition_each_get_their_own_binding()
    {
        var run = GeneratorRun.Of("""
            using Corvane.Scripting;
            [assembly: ScriptExport(typeof(Lib.Signal<float>), "Engine", Name = "Signal_float")]
            [assembly: ScriptExport(typeof(Lib.Signal<bool>), "Engine", Name = "Signal_bool")]
            """, s_library);

        Assert.Empty(run.CompileErrors);
        // Three names are in play: the file uses the runtime name `Single`, the code uses `float`,
        // and scripts see the `Name` from the attribute. Without distinct file names the two
        // bindings would collide.
        Assert.Contains("registrar.BeginClass(typeof(global::Lib.Signal<float>), \"Signal_float\");", run.Sources["Lib.Signal_SingleBinding.g.cs"]);
        Assert.Contains("registrar.BeginClass(typeof(global::Lib.Signal<bool>), \"Signal_bool\");", run.Sources["Lib.Signal_BooleanBinding.g.cs"]);
    }
}
