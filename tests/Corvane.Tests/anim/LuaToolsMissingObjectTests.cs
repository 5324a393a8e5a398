/*
 * Runs LuaTools calls from Lua with a nil, destroyed or unsuitable object and checks how they
 * respond. One test takes its rows from Calls: it puts the objects the rows mention into Lua
 * globals, runs the row as a return statement, then checks the log, the returned values and that
 * the live object is untouched. The other test runs calls that accept a nil object and checks that
 * nothing is logged. Both work through _ui, which supplies the Lua state and the log they read.
 */
using Corvane.Engine;
using Corvane.Engine.Rendering;
using Corvane.Tests.Script;

namespace Corvane.Tests.Anim;

public sealed class LuaToolsMissingObjectTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class per theory row and per fact, so a row starts with
    /// its own script state. Looking for exactly one matching log line depends on that.
    /// </summary>
    private readonly ScriptUi _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Pairs a Lua expression with the first line it must log. The names live, dead, camera and v
    /// are globals set by the test, so a new row can use only those. The text is written out, not
    /// built from the call, because the two can name different functions: SetSize logs a line that
    /// says GetSize.
    /// </summary>
    public static TheoryData<string, string> Calls => new()
    {
        { "LuaTools.GetPeer(nil, 'a')", "LuaTools.GetPeer Exception, expected transform is null" },
        { "LuaTools.GetAncestor(nil, 1)", "LuaTools.GeAncestor Exception, expected transform is null" },
        { "LuaTools.GetAncestorSiblingIndex(nil, 1)", "LuaTools.GeAncestor Exception, expected transform is null" },
        { "LuaTools.GetAncestor(dead, 1)", "LuaTools.GeAncestor Exception, expected transform is null" },
        { "LuaTools.SetActive(nil, true)", "LuaTools.SetActive Exception, expected gameObject is null" },
        { "LuaTools.SetParent(nil, nil, v, v)", "LuaTools.SetParent Exception, expected transform is null" },
        { "LuaTools.SetParent(live, nil, v, v)", "LuaTools.SetParent Exception, expected transform is null" },
        { "LuaTools.SetLocalPosition(nil, 1, 2, 3)", "LuaTools.SetLocalPosition Exception, expected transform is null" },
        { "LuaTools.GetLocalPosition(nil)", "LuaTools.GetLocalPosition Exception, expected transform is null" },
        { "LuaTools.SetPosition(nil, 1, 2, 3)", "LuaTools.SetPosition Exception, expected transform is null" },
        { "LuaTools.GetPosition(nil)", "LuaTools.GetPosition Exception, expected transform is null" },
        { "LuaTools.SetLocalScale(nil, 1, 2, 3)", "LuaTools.SetScale Exception, expected transform is null" },
        { "LuaTools.GetLocalScale(nil)", "LuaTools.GetScale Exception, expected transform is null" },
        { "LuaTools.SetLocalPosAndScale(nil, v, v)", "LuaTools.SetLocalPosAndScale Exception, expected transform is null" },
        { "LuaTools.SetWorldPosAndScale(nil, v, v)", "LuaTools.SetWorldPosAndScale Exception, expected transform is null" },
        { "LuaTools.TransformPoint(nil, v)", "LuaTools.TransformPoint Exception, expected transform is null" },
        { "LuaTools.TransformPoint(nil, 1, 2, 3)", "LuaTools.TransformPoint Exception, expected transform is null" },
        { "LuaTools.InverseTransformPoint(nil, 1, 2, 3)", "LuaTools.InverseTransformPoint Exception, expected transform is null" },
        { "LuaTools.SetSizeDelta(nil, 1, 2)", "LuaTools.GetSizeDelta Exception, expected rectTransform is null" },
        { "LuaTools.GetSizeDelta(nil)", "LuaTools.GetSizeDelta Exception, expected rectTransform is null" },
        { "LuaTools.SetSize(nil, 1, 2)", "LuaTools.GetSize Exception, expected rectTransform is null" },
        { "LuaTools.GetRectSize(nil)", "LuaTools.GetRect Exception, expected rectTransform is null" },
        { "LuaTools.SetAnchoredPosition(nil, 1, 2)", "LuaTools.SetAnchoredPosition Exception, expected transform is null" },
        { "LuaTools.GetAnchoredPosition(nil)", "LuaTools.GetAnchoredPosition Exception, expected transform is null" },
        { "LuaTools.SetAnchorAndPosition(nil, 0, 0, 1, 1, 2, 3)", "LuaTools.SetAnchoredPosition Exception, expected transform is null" },
        { "LuaTools.GetAnchorAndPosition(nil)", "LuaTools.SetAnchoredPosition Exception, expected transform is null" },
        { "LuaTools.Gray(live.GameObject, true, false)", "Gray Exception, not found colorable graphic" },
        { "LuaTools.CancelClick(live.GameObject, true)", "LuaTools.CancelClick Exception, not found clickable component" },
        { "LuaTools.GrayAndCancelClick(live.GameObject, true, true, false)", "GrayAndCancelClick Exception, not found colorable graphic" },
        { "LuaTools.GetTextPreferredSize(live, 'abc', 0, 1)", "LuaTools.GetTextPreferredSize Exception, not found 'Text' component" },
        { "LuaTools.SetTextAlignment(live, 4)", "invalid argument, tr " },
        { "LuaTools.ScreenToWorldPoint(nil, 1, 2, 3)", "Camera is null" },
        { "LuaTools.ScreenToLocalPoint(nil, live, 1, 2, 3)", "Camera is null" },
        { "LuaTools.ScreenToLocalPoint(camera, nil, 1, 2, 3)", "tr is null" },
        { "LuaTools.WorldToScreenPoint(nil, 1, 2, 3)", "Camera is null" },
        { "LuaTools.WorldToViewportPoint(nil, 1, 2, 3)", "Camera is null" },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void A_missing_object_traces_its_line_with_the_script_stack_and_gives_neutral_results(string call, string message)
    {
        var live = new GameObject("live").Transform;
        var dead = new GameObject("dead").Transform;
        // The C# reference stays non-null after this, so the row using dead covers a destroyed
        // object, which must log the same line as nil.
        GameObject.DestroyImmediate(dead.GameObject);
        _ui.SetGlobal("live", live);
        _ui.SetGlobal("dead", dead);
        _ui.SetGlobal("camera", new GameObject("camera").AddComponent<Camera>());
        // A non-zero vector makes a wrong write visible: if SetParent(live, nil, v, v) applied v
        // as a position, live would leave zero and the last assertion would fail.
        _ui.SetGlobal("v", System.Numerics.Vector3.One);

        // A call without return values may give null here. The empty array then passes Assert.All,
        // so returning nothing counts as neutral.
        var results = _ui.State.DoString("return " + call) ?? [];

        // The added newline makes the message match the whole first line, not just a prefix of it.
        // Single fails when the line is absent and also when it is logged twice.
        var line = Assert.Single(_ui.Logs, l => l.StartsWith(message + "\n", StringComparison.Ordinal));
        Assert.Contains("stack traceback", line, StringComparison.Ordinal);
        // The patterns match boxed doubles, the form in which Lua numbers arrive here; false or an
        // empty string would fail.
        Assert.All(results, r => Assert.True(r is null or 0d or -1d, "neutral result expected, got " + r));
        Assert.Null(live.Parent);
        Assert.Equal(System.Numerics.Vector3.Zero, live.LocalPosition);
    }

    [Fact]
    public void Functions_that_skip_a_missing_object_say_nothing()
    {
        // Counted before the script runs, so lines logged during set-up don't affect the
        // comparison.
        var logged = _ui.Logs.Count;
        _ui.Run("""
            LuaTools.DestroyChild(nil)
            LuaTools.ChangeLayer(nil, 3)
            LuaTools.Gray(nil, true, true)
            LuaTools.CancelClick(nil, true)
            LuaTools.GrayAndCancelClick(nil, true, true, true)
            w, h = LuaTools.GetContSizeImmediate(nil)
            """);

        Assert.Equal(logged, _ui.Logs.Count);
        // w and h are globals so that this second chunk can read them. Both must be numbers, since
        // adding nil raises a Lua error.
        Assert.Equal(0d, _ui.Eval("w + h"));
    }
}
