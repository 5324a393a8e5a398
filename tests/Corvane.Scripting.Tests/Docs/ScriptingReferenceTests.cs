/*
 * Checks the Markdown that ScriptingReference writes for the fixture bindings, and checks that its
 * records agree with a live script state. The text is made once and shared as an array of lines;
 * most tests cut a section out of it by heading with Section and compare its rows. The last two
 * tests build their own ScriptState and list the keys of its Lua tables, so that the reference is
 * held against what scripts can really reach.
 */
using Corvane.Scripting.Docs;

namespace Corvane.Scripting.Tests.Docs;

/// <summary>The reference of this assembly's fixture bindings, made by the same registration the tests bind with.</summary>
public sealed class ScriptingReferenceTests
{
    /// <summary>
    /// The entries cover the cases of the host function table: no arguments, a bar in the text that
    /// must be escaped so it does not split the table cell, and a fourth argument that puts
    /// &lt;panel table&gt;. before the function's name.
    /// </summary>
    private static readonly ScriptEntryPoint[] EntryPoints =
    [
        new("Main", "", "At start."),
        new("Net.OnMessage", "name: string, payload: string", "Per message \"name|payload\"."),
        new("Awake", "transform: Engine.Transform", "When made.", "panel table"),
    ];

    /// <summary>
    /// Written on first use and then shared by the tests, which only read it. A failure while
    /// writing therefore shows up in each test that asks for the lines.
    /// </summary>
    private static readonly Lazy<string[]> s_lines = new(() => ScriptingReference.Write(ScriptBindings.RegisterAll, EntryPoints).Split('\n'));

    private static string[] Lines => s_lines.Value;

    [Fact]
    public void Modules_come_in_registration_order_each_once()
    {
        // The space after the two marks keeps the deeper class and enum headings out of the list.
        var modules = Lines.Where(l => l.StartsWith("## ", StringComparison.Ordinal)).ToList();

        Assert.Equal(["## Contents", "## Functions the host calls", "## Script libraries", "## Global table", "## Module Binding", "## Module Test", "## Module Test.Deep", "## Module Engine", "## Module System"], modules);
    }

    [Fact]
    public void The_functions_the_host_calls_are_listed_with_their_arguments_in_their_order()
    {
        var rows = Section("## Functions the host calls").Where(l => l.StartsWith('|')).ToList();

        Assert.Equal(
        [
            "| function | when |",
            "|---|---|",
            "| `Main()` | At start. |",
            "| `Net.OnMessage(name: string, payload: string)` | Per message \"name\\|payload\". |",
            "| `<panel table>.Awake(transform: Engine.Transform)` | When made. |",
        ], rows);
    }

    /// <summary>
    /// The rows cover overloads joined in one cell, an out value listed after the return type, a
    /// variable argument list, a delegate that also takes a Lua function, and byte data shown as
    /// string. Object methods are written with obj: and static ones with the full class path.
    /// </summary>
    [Fact]
    public void A_class_section_lists_every_function_with_its_overloads_and_argument_types()
    {
        var rows = Section("### Test.Counter");

        Assert.Contains("| `New` | `Test.Counter.New() -> Test.Counter`<br>`Test.Counter.New(start: number) -> Test.Counter` |", rows);
        Assert.Contains("| `Add` | `obj:Add(amount: number) -> number`<br>`obj:Add(amount: number, times: number) -> number` |", rows);
        Assert.Contains("| `TryHalf` | `obj:TryHalf() -> boolean, half: number` |", rows);
        Assert.Contains("| `Join` | `Test.Counter.Join(separator: string, ...: any) -> string` |", rows);
        Assert.Contains("| `Each` | `obj:Each(count: number, visit: function or System.Action_int)` |", rows);
        Assert.Contains("| `Pick` | `obj:Pick(shade: Test.Shade) -> Test.Shade` |", rows);
        Assert.Contains("| `Reverse` | `obj:Reverse(data: string) -> string` |", rows);
        // The check is on the whole section, so the name may not turn up in a signature or a
        // property row either.
        Assert.DoesNotContain(rows, r => r.Contains("Hidden", StringComparison.Ordinal));
    }

    [Fact]
    public void A_class_section_opens_with_the_summary_its_registration_gives()
    {
        var rows = Section("### ScriptDebugger");

        // Section drops blank lines, so the first row is the first text under the heading. The
        // quotes in the summary must come through unchanged.
        Assert.Equal("Debugging \"from\" the scripts.", rows[0]);
        // Guards against a summary that carries over to a class it was not registered for.
        Assert.DoesNotContain(Section("### Test.Counter"), r => r.StartsWith("Debugging", StringComparison.Ordinal));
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
        // The derived class only links to its base instead of repeating the rows. The link target
        // is the base's heading in lower case, as Anchor makes it.
        var special = Section("### SpecialProbe");
        var probe = Section("### Probe");

        Assert.Contains("Also has the functions and the object properties of [`Probe`](#probe).", special);
        Assert.DoesNotContain(probe, l => l.StartsWith("Also has", StringComparison.Ordinal));
        Assert.Contains("| `op_Equality` | `Probe.op_Equality(a: Probe, b: Probe) -> boolean` |", probe);
    }

    [Fact]
    public void An_enum_section_lists_its_members_without_the_ignored_ones()
    {
        // The whole section is compared, so an ignored member, a changed value or a different
        // order fails the test.
        Assert.Equal(["| Name | Value |", "|---|---|", "| `Light` | 0 |", "| `Dark` | 1 |"], Section("### Test.Shade (enum)"));
    }

    [Fact]
    public void Every_contents_link_leads_to_a_heading()
    {
        // Anchors are computed from the headings by the same rule the links have to follow, so a
        // renamed heading with a stale link is caught.
        var anchors = Lines.Where(l => l.StartsWith('#')).Select(l => Anchor(l.TrimStart('#', ' '))).ToHashSet();
        // Takes the part after the # of each Markdown link within the document: a link to #probe
        // yields probe.
        var links = Lines.SelectMany(l => System.Text.RegularExpressions.Regex.Matches(l, @"\]\(#([^)]+)\)").Select(m => m.Groups[1].Value)).ToList();

        // Assert.All passes on an empty list, so a pattern that no longer matched would otherwise
        // hide broken links.
        Assert.NotEmpty(links);
        Assert.All(links, link => Assert.Contains(link, anchors));
    }

    // The recorder sees the registrar's calls; the state shows what they did. Each class table must hold
    // exactly the functions recorded for it and its bases, and each enum table its recorded members.
    [Fact]
    public void What_is_recorded_is_what_the_registration_put_in_the_script_state()
    {
        using var state = new ScriptState();
        var modules = ScriptingReference.Record(state, ScriptBindings.RegisterAll);
        // Keyed by path so that the walk below can look up a base by name. Two classes recorded
        // under one path, or a base that was not recorded, throw here or in that walk.
        var classes = modules.SelectMany(m => m.Classes).ToDictionary(c => c.Path);
        var enums = modules.SelectMany(m => m.Enums).ToList();

        // These two names make sure that the loop has something to check, including a class whose
        // base has to be followed.
        Assert.Contains("Test.Counter", classes.Keys);
        Assert.Contains("SpecialProbe", classes.Keys);
        foreach (var doc in classes.Values)
        {
            // Collects the names along the chain of bases. A set keeps a function that both base
            // and derived class define from being listed twice, and ordinal order matches the
            // sorted keys that Lua returns.
            var recorded = new SortedSet<string>(StringComparer.Ordinal);
            for (var c = doc; c is not null; c = c.Base is null ? null : classes[c.Base])
                recorded.UnionWith(c.Functions.Select(f => f.Name));
            // Keys reads the table without metatables, so functions of a base must be present in
            // the derived class's own table; reaching them through __index would not be enough.
            Assert.Equal(string.Join(" ", recorded), Keys(state, doc.Path));
        }
        // Stops an empty list from passing the loop below unchecked. An enum table holds its
        // members and also the three functions CheckType, IntToEnum and Push, which are added to
        // the recorded names before comparing.
        Assert.NotEmpty(enums);
        foreach (var doc in enums)
            Assert.Equal(string.Join(" ", doc.Members.Select(m => m.Name).Append("CheckType").Append("IntToEnum").Append("Push").Order(StringComparer.Ordinal)), Keys(state, doc.Path));
    }

    // Every global and coroutine function the script libraries add must be in their reference, so a new
    // helper without a doc comment is noticed.
    [Fact]
    public void Every_name_the_script_libraries_define_is_documented()
    {
        using var state = new ScriptState();
        // Lists the globals and, with a prefix, the coroutine functions as one text parted by
        // spaces. The chunk's own variables are local, so taking the list does not add to it.
        const string Names = """
            local names = {}
            for k in pairs(_G) do names[#names + 1] = k end
            for k in pairs(coroutine) do names[#names + 1] = 'coroutine.' .. k end
            return table.concat(names, ' ')
            """;
        // Must be taken before Start: what is already there, Lua's standard library included, is
        // not expected in the reference of the script libraries.
        var before = ((string)state.DoString(Names)![0]!).Split(' ').ToHashSet();
        state.Start();
        // Made only for its effect on the state, so that what it defines is in the second list as
        // well.
        _ = new ScriptRoutines(state);
        var added = ((string)state.DoString(Names)![0]!).Split(' ').Except(before).ToList();
        // The end heading is given because this section has headings of its own, at the first of
        // which Section would otherwise stop.
        var libraries = Section("## Script libraries", "## Global table");

        // The two names show that the libraries really loaded; with nothing added, the check of
        // all names would pass without testing anything.
        Assert.Contains("UpdateBeat", added);
        Assert.Contains("coroutine.wait", added);
        // An entry is a bare name or a name with its arguments. The closing backtick or the
        // opening bracket is part of the match, so a longer name that merely begins the same way
        // does not count as documentation.
        Assert.All(added, name => Assert.Contains(libraries, l => l.StartsWith("- `" + name + "`", StringComparison.Ordinal)
            || l.StartsWith("- `" + name + "(", StringComparison.Ordinal)));
    }

    // The raw keys of the table at a dotted path, sorted.
    private static string Keys(ScriptState state, string path) => (string)state.DoString($$"""
        local t = _G
        for part in ("{{path}}"):gmatch("[^.]+") do t = rawget(t, part) end
        local keys = {}
        for k in next, t do keys[#keys + 1] = k end
        table.sort(keys)
        return table.concat(keys, " ")
        """)![0]!;

    // The lines after a heading up to the next heading of any level, without blank lines.
    private static List<string> Section(string heading, string? until = null)
    {
        // The whole line has to match, so the heading must be given with its marks and any suffix
        // such as (enum). A missing heading fails here by name instead of giving a misleading
        // empty section.
        var start = Array.IndexOf(Lines, heading);
        Assert.True(start >= 0, "no heading " + heading);
        return Lines.Skip(start + 1)
            .TakeWhile(l => until is null ? !l.StartsWith('#') : l != until)
            .Where(l => l.Length > 0).ToList();
    }

    /// <summary>
    /// Builds the link target of a heading: lower case, only letters, digits, hyphens, underscores
    /// and spaces kept, then spaces turned into hyphens. Test.Shade (enum) becomes testshade-enum.
    /// </summary>
    private static string Anchor(string title) =>
        new(title.ToLowerInvariant().Where(c => char.IsLetterOrDigit(c) || c is '-' or '_' or ' ').Select(c => c == ' ' ? '-' : c).ToArray());
}
