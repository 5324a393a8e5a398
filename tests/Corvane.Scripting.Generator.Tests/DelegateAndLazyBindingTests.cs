/*
 * Checks three special forms of binding: delegates that scripts create from functions, a
 * `ScriptCaller` parameter supplied by the binding, and lazy classes registered as a group. The
 * tests share one generator run over one source and only read its result, so they can run in any
 * order. A change to the shared source can affect each of them.
 */
using Corvane.Scripting.Generator.Tests.Support;

namespace Corvane.Scripting.Generator.Tests;

/// <summary>Bindings of delegate types, of methods that take their calling script thread, and of lazily registered classes.</summary>
public sealed class DelegateAndLazyBindingTests
{
    private const string Source = """
        using Corvane.Scripting;

        [assembly: ScriptExport(typeof(System.Action<int>), "Sys", Name = "Action_int")]
        [assembly: ScriptExport(typeof(System.Action<bool>), "Sys", Name = "Action_bool")]
        [assembly: ScriptExport(typeof(System.Func<int, string>), "Sys", Name = "Func_int_string")]

        namespace Sample;

        [ScriptClass("Game", Order = 1)]
        public static class Eager
        {
            public static string Where(ScriptCaller caller, int depth) => caller.Traceback(depth.ToString());
        }

        [ScriptClass("Game", Order = 2, Lazy = true)]
        public class Heavy { }

        [ScriptClass("Game", Order = 2, Lazy = true)]
        public sealed class Heavier : Heavy { }
        """;

    private static readonly GeneratorRun s_run = GeneratorRun.Of(Source);

    [Fact]
    public void A_delegate_type_is_made_from_a_function_and_invoked_and_nothing_else()
    {
        Assert.Empty(s_run.CompileErrors);
        // The file name uses runtime type names such as `Int32`, while the script name comes from
        // the attribute.
        var binding = s_run.Sources["Corvane.Scripting.Generated.System.Func_Int32_StringBinding.g.cs"];

        Assert.Contains("registrar.Function(\"New\", &F_New, 1, 1, false, \".(f: function) -> Sys.Func_int_string\");", binding);
        Assert.Contains("registrar.Function(\"Invoke\", &F_Invoke, 2, 1, false, \":(arg: number) -> string\");", binding);
        // Splitting at n occurrences gives n + 1 pieces; two registrations give three pieces,
        // hence the minus one.
        Assert.Equal(2, binding.Split("registrar.Function(").Length - 1);
    }

    [Fact]
    public void Closed_types_of_one_generic_delegate_get_a_binding_each()
    {
        Assert.Contains("Corvane.Scripting.Generated.System.Action_Int32Binding.g.cs", s_run.Sources.Keys);
        Assert.Contains("Corvane.Scripting.Generated.System.Action_BooleanBinding.g.cs", s_run.Sources.Keys);
    }

    [Fact]
    public void The_calling_thread_is_filled_in_and_never_read_from_the_script()
    {
        var binding = s_run.Sources["Sample.EagerBinding.g.cs"];

        // The C# method has two parameters, but the count and the signature show only `depth`. The
        // caller is built from the running script state, and `depth` becomes the first script
        // argument.
        Assert.Contains("registrar.Function(\"Where\", &F_Where, 1, 1, false, \".(depth: number) -> string\");", binding);
        Assert.Contains("global::Sample.Eager.Where(global::Corvane.Scripting.ScriptCaller.Of(L), a1)", binding);
    }

    [Fact]
    public void Lazy_classes_of_one_order_register_as_one_group_inside_their_module()
    {
        var all = s_run.Sources["ScriptBindings.g.cs"];

        // `Eager` has the lower order and so registers before the lazy group. Line endings are
        // normalised on both sides, so the checkout's setting does not matter.
        Assert.Contains("""
                    registrar.BeginModule("Game");
                    global::Sample.EagerBinding.Register(registrar);
                    registrar.Lazy(Lazy0Names(), Lazy0Types(), Lazy0);
                    registrar.EndModule();
            """.ReplaceLineEndings("\n"), all.ReplaceLineEndings("\n"));
        // The names and the types are parallel arrays: position 0 is `Heavier` in both and
        // position 1 is `Heavy`, although `Heavy` is declared first. They must keep the same order
        // for each name to match its type.
        Assert.Contains("private static string[] Lazy0Names() => new string[] { \"Heavier\", \"Heavy\" };", all);
        Assert.Contains("private static global::System.Type[] Lazy0Types() => new global::System.Type[] { typeof(global::Sample.Heavier), typeof(global::Sample.Heavy) };", all);
        // A second group would be numbered 1; both classes have order 2 and must share group 0.
        Assert.DoesNotContain("Lazy1", all);
        Assert.Empty(s_run.CompileErrors);
    }
}
