/*
 * Checks what the binding generator reports about code it cannot bind, and that it still binds the
 * rest. Each test compiles a small source text through `GeneratorRun` and inspects the reports,
 * the generated sources and the compile errors. CVS001 is an error for a whole type, CVS002 a
 * warning for a member, CVS003 a warning for a struct member bound read-only, and CVS004
 * information about members declared in another assembly. Message texts are compared in full, so
 * rewording a diagnostic means changing the data here.
 */
using Corvane.Scripting.Generator.Tests.Support;
using Microsoft.CodeAnalysis;

namespace Corvane.Scripting.Generator.Tests;

public sealed class BindingDiagnosticsTests
{
    /// <summary>
    /// One line, always placed first, so it shifts the zero-based line numbers of whatever follows
    /// by one.
    /// </summary>
    private const string Usings = "using Corvane.Scripting;\n";

    /// <summary>
    /// Pairs a declaration with its full message. Every declaration contains `namespace Sample;`,
    /// so a class appended after it lands in that namespace; assembly attributes have to stand
    /// before the namespace.
    /// </summary>
    public static TheoryData<string, string> UnusableTargets() => new()
    {
        { "namespace Sample; [ScriptClass(\"M\")] public class Box<T> { }", "Sample.Box<T> cannot be bound to scripts: generic type definitions are not bound" },
        { "namespace Sample; public class Outer<T> { [ScriptClass(\"M\")] public class Inner { } }", "Sample.Outer<T>.Inner cannot be bound to scripts: generic type definitions are not bound" },
        { "namespace Sample; public class Outer { [ScriptClass(\"M\")] private class Hidden { } }", "Sample.Outer.Hidden cannot be bound to scripts: the generated binding cannot see it (it is private, protected, or internal to another assembly)" },
        { "namespace Sample; [ScriptClass(\"M\")] public ref struct Slice { }", "Sample.Slice cannot be bound to scripts: a ref struct cannot be held by scripts" },
        { "namespace Sample; [ScriptClass(null)] public class Loose { }", "Sample.Loose cannot be bound to scripts: its module is null (\"\" is the global table)" },
        { "[assembly: ScriptExport(typeof(int[]), \"M\")] namespace Sample;", "int[] cannot be bound to scripts: only classes and structs can be bound" },
        { "[assembly: ScriptExport(typeof(System.Collections.Generic.List<>), \"M\")] namespace Sample;", "System.Collections.Generic.List<> cannot be bound to scripts: generic type definitions are not bound" },
    };

    [Theory]
    [MemberData(nameof(UnusableTargets))]
    public void An_unusable_target_is_an_error_and_gets_no_binding(string declaration, string message)
    {
        // `Fine` is a valid neighbour: it must still get its binding although the target before it
        // is refused.
        var run = GeneratorRun.Of(Usings + declaration + "\n[ScriptClass(\"M\")] public class Fine { public void Go() { } }");

        var report = Assert.Single(run.Reports);
        Assert.Equal(("CVS001", DiagnosticSeverity.Error, message), (report.Id, report.Severity, report.GetMessage()));
        Assert.True(report.Location.IsInSource);
        // The refused type must leave no file at all, only the binding of `Fine` and the common
        // registration. Sorting makes the comparison independent of the order of generation.
        Assert.Equal(["Sample.FineBinding.g.cs", "ScriptBindings.g.cs"], run.Sources.Keys.Order());
        Assert.Empty(run.CompileErrors);
    }

    // Each line is a member of class Probe that no binding has a place for.
    public static TheoryData<string, string> UnboundMembers() => new()
    {
        { "public T Pick<T>() => default!;", "Probe.Pick<T>() is not bound in script class M.Probe: generic methods are not bound" },
        { "public void Fill(System.Span<int> values) { }", "Probe.Fill(Span<int>) is not bound in script class M.Probe: parameter 'values' of type Span<int> is a ref struct" },
        { "public Probe(System.ReadOnlySpan<byte> data) { }", "Probe.Probe(ReadOnlySpan<byte>) is not bound in script class M.Probe: parameter 'data' of type ReadOnlySpan<byte> is a ref struct" },
        { "public unsafe int* Raw() => null;", "Probe.Raw() is not bound in script class M.Probe: its return type int* is a pointer" },
        { "public ref int Slot() => ref _slot;", "Probe.Slot() is not bound in script class M.Probe: it returns by reference" },
        { "public void Each(params System.Collections.Generic.List<int> values) { }", "Probe.Each(params List<int>) is not bound in script class M.Probe: params parameter 'values' is not an array" },
        { "public int this[int i] => i;", "Probe.this[int] is not bound in script class M.Probe: indexers are not bound" },
        { "public ref int Current => ref _slot;", "Probe.Current is not bound in script class M.Probe: it returns by reference" },
        { "public System.Span<int> View => default;", "Probe.View is not bound in script class M.Probe: its type Span<int> is a ref struct" },
        { "public unsafe int* Cursor;", "Probe.Cursor is not bound in script class M.Probe: its type int* is a pointer" },
        { "public event System.Action? Changed;", "Probe.Changed is not bound in script class M.Probe: events are not bound" },
        { "public static Probe operator +(Probe a, Probe b) => a;", "Probe.operator +(Probe, Probe) is not bound in script class M.Probe: operators are not bound" },
    };

    /// <summary>
    /// The single report also shows that the private field, the constructor and `Keep` around the
    /// member cause no warnings.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnboundMembers))]
    public void An_unbound_member_is_a_warning_at_its_declaration_naming_the_reason(string member, string message)
    {
        var source = Probe(member);

        var run = GeneratorRun.Of(source);

        var report = Assert.Single(run.Reports);
        Assert.Equal(("CVS002", DiagnosticSeverity.Warning), (report.Id, report.Severity));
        // The advice is the same for each member, so the data leaves it out and it is added here.
        Assert.Equal(message + "; mark it [ScriptIgnore] if scripts need not see it", report.GetMessage());
        // Both sides count lines from zero, so they compare directly.
        Assert.Equal(LineOf(source, member), report.Location.GetLineSpan().StartLinePosition.Line);
        // The rest of the class stays bound: one unusable member costs only itself.
        Assert.Contains("registrar.Function(\"Keep\"", run.Sources["Sample.ProbeBinding.g.cs"]);
        Assert.Empty(run.CompileErrors);
    }

    /// <summary>
    /// Uses the same members as the warning test but ignores their messages: the attribute must
    /// silence each of those cases.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnboundMembers))]
    public void Script_ignore_states_the_member_is_left_out_on_purpose(string member, string _)
    {
        var run = GeneratorRun.Of(Probe("[ScriptIgnore] " + member));

        Assert.Empty(run.Reports);
        Assert.Empty(run.CompileErrors);
    }

    [Fact]
    public void A_settable_struct_member_is_bound_read_only_with_a_warning_unless_marked_so()
    {
        // `{0}` is replaced as plain text, not by formatting, because the braces of the C# code
        // would break a format string. Both members get the same replacement: nothing, or the
        // read-only attribute.
        const string Point = "namespace Sample; [ScriptClass(\"M\")] public struct Point { {0}public double X { get; set; } {0}public double Y; }";

        var run = GeneratorRun.Of(Usings + Point.Replace("{0}", ""));
        var marked = GeneratorRun.Of(Usings + Point.Replace("{0}", "[ScriptReadOnly] "));

        // This check would pass on an empty list; the comparison after it demands exactly two
        // reports, one for the property and one for the field.
        Assert.All(run.Reports, r => Assert.Equal(("CVS003", DiagnosticSeverity.Warning), (r.Id, r.Severity)));
        Assert.Equal(
            [
                "Point.X is bound read-only in script class M.Point: setting it on a struct from a script would change a copy; mark it [ScriptReadOnly]",
                "Point.Y is bound read-only in script class M.Point: setting it on a struct from a script would change a copy; mark it [ScriptReadOnly]",
            ],
            run.Reports.Select(r => r.GetMessage()));
        // The `null` stands where a setter would be, so a script can read `X` but not assign it.
        Assert.Contains("registrar.Property(\"X\", &G_X, null, false, \"number\");", run.Sources["Sample.PointBinding.g.cs"]);
        Assert.Empty(marked.Reports);
        // The attribute removes the warning and nothing else: the generated code is identical with
        // and without it.
        Assert.Equal(run.Sources["Sample.PointBinding.g.cs"], marked.Sources["Sample.PointBinding.g.cs"]);
    }

    [Fact]
    public void Members_of_another_assemblys_types_are_reported_as_information_where_the_binding_is_asked_for()
    {
        // Compiled separately, so the generator meets these types as a reference and has no source
        // line of theirs to point to. `Size` is bindable and must not be reported.
        var library = GeneratorRun.Library("Lib", """
            namespace Lib;
            public class Widget { public T Make<T>() => default!; public double Size { get; set; } }
            public struct Spot { public double X; }
            public class Base { public event System.Action? Moved; }
            """);
        var source = Usings + """
            [assembly: ScriptExport(typeof(Lib.Widget), "Lib")]
            [assembly: ScriptExport(typeof(Lib.Spot), "Lib")]
            namespace Sample;
            [ScriptClass("M")] public class Derived : Lib.Base { }
            """;

        var run = GeneratorRun.Of(source, library);

        Assert.All(run.Reports, r => Assert.Equal(("CVS004", DiagnosticSeverity.Info), (r.Id, r.Severity)));
        // An inherited member is reported at the class that inherits it, under that class's script
        // name but with the declaring type `Base` in front. The texts carry no advice to add an
        // attribute, unlike the warnings for members in the user's own source.
        Assert.Equal(
            [
                (1, "Widget.Make<T>() is not bound in script class Lib.Widget: generic methods are not bound"),
                (2, "Spot.X is not bound in script class Lib.Spot: setting it on a struct from a script would change a copy, so it is bound read-only"),
                (4, "Base.Moved is not bound in script class M.Derived: events are not bound"),
            ],
            run.Reports.Select(r => (r.Location.GetLineSpan().StartLinePosition.Line, r.GetMessage())).Order());
        Assert.Empty(run.CompileErrors);
    }

    [Fact]
    public void A_class_with_only_bindable_members_reports_nothing()
    {
        // The counterpart to the warning tests: the same surrounding class with an ordinary
        // property yields no report.
        var run = GeneratorRun.Of(Probe("public double Ratio { get; set; }"));

        Assert.Empty(run.Reports);
    }

    /// <summary>
    /// The doubled dollar sign makes `{{member}}` the placeholder and leaves single braces as C#
    /// text. `_slot` gives the by-reference members something to return, and `Keep` is the member
    /// that must stay bound.
    /// </summary>
    private static string Probe(string member) => Usings + $$"""
        namespace Sample;
        [ScriptClass("M")]
        public class Probe
        {
            private int _slot;
            public Probe() { }
            public int Keep() => _slot;
            {{member}}
        }
        """;

    /// <summary>
    /// Counts the line breaks before the first occurrence of the text, giving a zero-based line. In
    /// a `Probe` source eight lines precede the member, so the result is 8. The text must occur, or
    /// the slice throws.
    /// </summary>
    private static int LineOf(string source, string text) =>
        source[..source.IndexOf(text, StringComparison.Ordinal)].Count(c => c == '\n');
}
