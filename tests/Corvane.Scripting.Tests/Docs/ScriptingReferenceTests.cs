using Corvane.Scripting.Docs;

namespace Corvane.Scripting.Tests.Docs;

/// <summary>The reference of this assembly's fixture bindings, made by the same registration the tests bind with.</summary>
public sealed class ScriptingReferenceTests
{
    private static readonly Lazy<string[]> s_lines = new(() => ScriptingReference.Write(ScriptBindings.RegisterAll).Split('\n'));

    private static string[] Lines => s_lines.Value;

    [Fact]
    public void Modules_come_in_registration_order_each_once()
    {
        var modules = Lines.Where(l => l.StartsWith("## ", StringComparison.Ordinal)).ToList();

        Assert.Equal(["## Contents", "## Script libraries", "## Global table", "## Module Test", "## Module Test.Deep", "## Module Engine"], modules);
    }

    [Fact]
    public void A_class_section_lists_every_function_with_its_overloads_and_argument_types()
    {
        var rows = Section("### Test.Counter");

        Assert.Contains("| `New` | `Test.Counter.New() -> Test.Counter`<br>`Test.Counter.New(start: number) -> Test.Counter` |", rows);
        Assert.Contains("| `Add` | `obj:Add(amount: number) -> number`<br>`obj:Add(amount: number, times: number) -> number` |", rows);
        Assert.Contains("| `TryHalf` | `obj:TryHalf() -> boolean, half: number` |", rows);
        Assert.Contains("| `Join` | `Test.Counter.Join(separator: string, ...: any) -> string` |", rows);
        Assert.Contains("| `Each` | `obj:Each(count: number, visit: function)` |", rows);
        Assert.Contains("| `Pick` | `obj:Pick(shade: Test.Shade) -> Test.Shade` |", rows);
        Assert.Contains("| `Reverse` | `obj:Reverse(data: string) -> string` |", rows);
        Assert.DoesNotContain(rows, r => r.Contains("Hidden", StringComparison.Ordinal));
    }

    [Fact]
    public void A_class_section_lists_properties_with_type_and_access()
    {
        var rows = Section("### Test.Counter");

        Assert.Contains("| `obj.Fixed` | `number` | read-only |", rows);
        Assert.Contains("| `obj.Value` | `number` | read, write |", rows);
        Assert.Contains("| `obj.Label` | `string` | read-only |", rows);
        Assert.Contains("| `Test.Counter.Instances` | `number` | read, write |", rows);
    }

    [Fact]
    public void A_derived_class_names_the_registered_base_it_takes_members_from_and_components_get_op_equality()
    {
        var special = Section("### SpecialProbe");
        var probe = Section("### Probe");

        Assert.Contains("Takes every function and property of [`Probe`](#probe) too.", special);
        Assert.DoesNotContain(probe, l => l.StartsWith("Takes", StringComparison.Ordinal));
        Assert.Contains("| `op_Equality` | `Probe.op_Equality(a: Probe, b: Probe) -> boolean` |", probe);
    }

    [Fact]
    public void An_enum_section_lists_its_members_without_the_ignored_ones()
    {
        Assert.Equal(["| Name | Value |", "|---|---|", "| `Light` | 0 |", "| `Dark` | 1 |"], Section("### Test.Shade (enum)"));
    }

    [Fact]
    public void Every_contents_link_leads_to_a_heading()
    {
        var anchors = Lines.Where(l => l.StartsWith('#')).Select(l => Anchor(l.TrimStart('#', ' '))).ToHashSet();
        var links = Lines.SelectMany(l => System.Text.RegularExpressions.Regex.Matches(l, @"\]\(#([^)]+)\)").Select(m => m.Groups[1].Value)).ToList();

        Assert.NotEmpty(links);
        Assert.All(links, link => Assert.Contains(link, anchors));
    }

    // Every global and coroutine function the script libraries add must be in their reference, so a new
    // helper without a doc comment is noticed.
    [Fact]
    public void Every_name_the_script_libraries_define_is_documented()
    {
        using var state = new ScriptState();
        const string Names = """
            local names = {}
            for k in pairs(_G) do names[#names + 1] = k end
            for k in pairs(coroutine) do names[#names + 1] = 'coroutine.' .. k end
            return table.concat(names, ' ')
            """;
        var before = ((string)state.DoString(Names)![0]!).Split(' ').ToHashSet();
        state.Start();
        _ = new ScriptRoutines(state);
        var added = ((string)state.DoString(Names)![0]!).Split(' ').Except(before).ToList();
        var libraries = Section("## Script libraries", "## Global table");

        Assert.Contains("UpdateBeat", added);
        Assert.Contains("coroutine.wait", added);
        Assert.All(added, name => Assert.Contains(libraries, l => l.StartsWith("- `" + name + "`", StringComparison.Ordinal)
            || l.StartsWith("- `" + name + "(", StringComparison.Ordinal)));
    }

    // The lines after a heading up to the next heading of any level, without blank lines.
    private static List<string> Section(string heading, string? until = null)
    {
        var start = Array.IndexOf(Lines, heading);
        Assert.True(start >= 0, "no heading " + heading);
        return Lines.Skip(start + 1)
            .TakeWhile(l => until is null ? !l.StartsWith('#') : l != until)
            .Where(l => l.Length > 0).ToList();
    }

    private static string Anchor(string title) =>
        new(title.ToLowerInvariant().Where(c => char.IsLetterOrDigit(c) || c is '-' or '_' or ' ').Select(c => c == ' ' ? '-' : c).ToArray());
}
