/*
 * Drives the panel manager through Lua chunks and checks the scene objects, the script callbacks
 * and the recorded "Panel_Changed" broadcasts that result. A test first adds the panel bundles it
 * needs, then calls Start, which runs "Main" and so creates the globals "panels", "calls" and
 * "record" that later chunks use. A call that has to load a bundle goes through Do, which steps
 * the host until a condition holds; a call on a panel that already exists goes through Run and is
 * checked with no step between. xUnit builds a new instance for each test, so no scene, script
 * state or log passes from one test to the next.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.UI;
using Corvane.Scripting;

namespace Corvane.Tests.UI;

public sealed class PanelManagerTests : IDisposable
{
    /// <summary>
    /// Built before the test body and disposed after it, so each test starts with an empty Windows
    /// and Pops layer.
    /// </summary>
    private readonly PanelStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// Must run after Start, because record and calls come from "Main.lua". OnEnable is the
    /// function that record returns, while Awake is written out because it also keeps its argument
    /// for the later identity check.
    /// </summary>
    private const string BagTable = """
        BagPanel = { Awake = function(t) calls[#calls + 1] = 'Awake'; BagPanel.transform = t end, OnEnable = record('OnEnable') }
        """;

    [Fact]
    public void A_created_window_is_placed_named_stretched_bound_and_shown_before_its_function_runs()
    {
        _stage.Panel("Bag");
        _stage.Start();
        _stage.Run(BagTable);

        // Waits for "shown" rather than for the object, since the function comes last; once it has
        // run, the placing, binding and waking can all be checked.
        _stage.Do("panels:CreatePanel('Bag', record('shown'))", () => _stage.Calls().Contains("shown"));

        var bag = _stage.Find("BagPanel")!;
        Assert.Same(_stage.Windows, bag.Transform.Parent);
        // The last sibling index shows that the window was put after everything already in the
        // layer.
        Assert.Equal(_stage.Windows.ChildCount - 1, bag.Transform.SiblingIndex);
        Assert.Equal(LayerMask.NameToLayer("UI"), bag.Layer);
        Assert.True(bag.ActiveSelf);
        var rect = (RectTransform)bag.Transform;
        // The template is centred, 300×200 and offset by (40, 30), so these values can come only
        // from the manager stretching the window over its layer.
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), (rect.AnchorMin, rect.AnchorMax, rect.AnchoredPosition, rect.SizeDelta));
        Assert.Equal(ViewType.ViewWindow, bag.GetComponent<LuaBehaviour>()!.ViewType);
        Assert.Equal("Awake|OnEnable|shown", _stage.Calls());
        Assert.Same(bag.Transform, _stage.Eval("BagPanel.transform"));
        Assert.Same(bag.Transform, _stage.Panels.Current);
        // The third name is null because the broadcast goes out before Current is set: listeners
        // that read Current meanwhile still see the old window, here none.
        Assert.Equal((null, "BagPanel", null), _stage.Change(1));
        // The behaviour gave back the reference the creation load took, so nothing holds the bundle.
        Assert.Null(_stage.Res.Entry("bag.assetbundle"));
    }

    [Fact]
    public void A_pop_up_shown_hidden_and_shown_again_never_changes_the_current_window()
    {
        _stage.Panel("Bag");
        _stage.Panel("TipsEx");
        _stage.Start();
        _stage.Open("Bag");

        // Open can't be used here: it waits for the panel to become current, which a pop-up
        // doesn't do.
        _stage.Do("panels:CreatePanel('TipsEx')", () => _stage.Find("TipsExPanel") != null);
        var tips = _stage.Find("TipsExPanel")!;
        _stage.Run("panels:ClosePanel('TipsEx')");
        Assert.False(tips.ActiveSelf);
        // The hidden object still exists, so it is shown and the function runs within the call,
        // with no load to wait for.
        _stage.Run("panels:CreatePanel('TipsEx', record('again'))");

        Assert.True(tips.ActiveSelf);
        Assert.Same(_stage.Pops, tips.Transform.Parent);
        Assert.Equal(ViewType.ViewPop, tips.GetComponent<LuaBehaviour>()!.ViewType);
        Assert.Equal("BagPanel", _stage.CurrentName);
        Assert.True(_stage.Find("BagPanel")!.ActiveSelf);
        // The single change is the one from opening Bag; three pop-up operations added none.
        Assert.Equal(1, _stage.ChangeCount);
        Assert.Equal("again", _stage.Calls());
    }

    [Fact]
    public void Creating_a_panel_twice_while_it_loads_loads_once_and_drops_the_second_function()
    {
        _stage.Panel("Bag");
        _stage.Start();

        // Both calls share one chunk, so no frame passes between them and the second arrives while
        // the first is still loading.
        _stage.Do("panels:CreatePanel('Bag', record('first')) panels:CreatePanel('Bag', record('second'))", () => _stage.CurrentName == "BagPanel");
        // The extra frames give a second function or a duplicate window time to appear before the
        // checks.
        _stage.Res.Host.Host.Step(3);

        Assert.Equal("first", _stage.Calls());
        Assert.Equal(1, PanelStage.Children(_stage.Windows).Count(t => t.GameObject.Name == "BagPanel"));
        // Zero shows that the manager drops the repeated request itself, before it reaches the
        // loader, which would log a refusal as it does for a creation during a preload.
        Assert.Equal(0, _stage.Count("LoadAssetAsync 读取错误"));
    }

    [Fact]
    public void Creating_the_current_window_again_pushes_and_broadcasts_nothing_and_still_calls_back()
    {
        _stage.Panel("Bag");
        _stage.Start();
        _stage.Open("Bag");

        _stage.Run("panels:CreatePanel('Bag', record('again'))");

        Assert.Equal("again", _stage.Calls());
        Assert.Equal("BagPanel", _stage.CurrentName);
        Assert.True(_stage.Find("BagPanel")!.ActiveSelf);
        Assert.Equal(1, _stage.ChangeCount);
        // Closing with no name needs an earlier window on the stack. Had the repeated creation
        // pushed Bag, this would find an entry instead of logging that the stack is empty.
        _stage.Run("panels:ClosePanel()");
        Assert.Equal(1, _stage.Count("PanelManger.Close failed, opened stack is empty"));
    }

    [Fact]
    public void A_missing_template_is_logged_the_function_dropped_and_a_later_attempt_loads_again()
    {
        // The bundle exists but holds no asset, so the load reaches the template lookup and fails
        // there.
        _stage.Res.Bundle("lost.assetbundle");
        _stage.Start();
        // The manager takes over the function and must release it even on failure, which IsAlive
        // checks below; the using covers a test that stops earlier.
        using var func = _stage.Recorder("never");

        _stage.Panels.CreatePanel("Lost", func);
        _stage.Res.StepUntil(() => _stage.Count("PanelManager.Create failed, asset is nothing:LostPanel") == 1);
        // A second log entry can come only from a second load, so the first failure left no mark
        // that the name is still loading.
        _stage.Run("panels:CreatePanel('Lost')");
        _stage.Res.StepUntil(() => _stage.Count("PanelManager.Create failed, asset is nothing:LostPanel") == 2);

        Assert.False(func.IsAlive);
        Assert.Null(_stage.Res.Entry("lost.assetbundle"));
        Assert.Equal("", _stage.Calls());
        Assert.Null(_stage.Panels.Current);
        Assert.Null(_stage.Find("LostPanel"));
    }

    [Fact]
    public void A_preloaded_panel_stays_hidden_and_asleep_until_it_is_created()
    {
        _stage.Panel("Bag");
        _stage.Start();
        _stage.Run(BagTable);

        // Only "preloaded" may be recorded at this point: an Awake or OnEnable before it would
        // keep the condition from ever holding.
        _stage.Do("panels:PreloadPanel('Bag', record('preloaded'))", () => _stage.Calls() == "preloaded");
        var bag = _stage.Find("BagPanel")!;
        Assert.False(bag.ActiveSelf);
        Assert.Null(_stage.Panels.Current);
        Assert.Empty(_stage.Panels.GetAllActivePanels());
        Assert.Equal(0, _stage.ChangeCount);
        // A preloaded panel keeps its bundle referenced until it is created, or destroyed unseen.
        Assert.NotNull(_stage.Res.Entry("bag.assetbundle"));
        // Preloading again is ignored and its function dropped, so "not again" is missing from the
        // record below.
        _stage.Run("panels:PreloadPanel('Bag', record('not again'))");

        _stage.Run("panels:CreatePanel('Bag', record('shown'))");

        // Awake comes only now, because the creation is what first activates the object. The exact
        // string also proves that creation ended within the call, as no step was taken.
        Assert.Equal("preloaded|Awake|OnEnable|shown", _stage.Calls());
        Assert.Same(bag.Transform, _stage.Panels.Current);
        Assert.Equal(new[] { bag.Transform }, _stage.Panels.GetAllActivePanels());
        Assert.Null(_stage.Res.Entry("bag.assetbundle"));
    }

    [Fact]
    public void Creating_while_a_preload_is_in_flight_is_refused_without_blocking_later_creations()
    {
        _stage.Panel("Bag");
        _stage.Start();

        // The preload is already loading the bundle when the creation asks for it. Unlike a
        // repeated creation, this request reaches the loader, which logs the refusal.
        _stage.Do("panels:PreloadPanel('Bag', record('preloaded')) panels:CreatePanel('Bag', record('refused'))",
            () => _stage.Calls() == "preloaded");
        Assert.Equal(1, _stage.Count("LoadAssetAsync 读取错误，资源正在加载中:bag.assetbundle"));
        // The refused creation must not leave Bag marked as loading, or this call would be dropped
        // and "shown" would never be recorded.
        _stage.Run("panels:CreatePanel('Bag', record('shown'))");

        Assert.Equal("preloaded|shown", _stage.Calls());
        Assert.Equal("BagPanel", _stage.CurrentName);
    }

    [Fact]
    public void A_preloaded_panel_destroyed_unseen_gives_back_its_bundle_and_can_be_created_again()
    {
        _stage.Panel("Bag");
        _stage.Start();
        _stage.Do("panels:PreloadPanel('Bag', record('preloaded'))", () => _stage.Calls() == "preloaded");

        // The panel was never activated, so its Awake has not run; the bundle reference must be
        // given back all the same.
        _stage.Run("panels:DestroyPanel('Bag')");
        _stage.Res.Host.Host.Step();
        Assert.Null(_stage.Res.Entry("bag.assetbundle"));
        Assert.Null(_stage.Find("BagPanel"));

        // Open succeeds only if destroying also cleared the registration, as the template has to
        // be loaded afresh.
        _stage.Open("Bag");
        Assert.Equal(0, _stage.Count("LoadAssetAsync 读取错误"));
    }

    [Fact]
    public void Only_registered_panels_whose_own_object_is_active_are_listed()
    {
        _stage.Panel("Bag");
        _stage.Panel("Shop");
        _stage.Panel("Mail");
        _stage.Panel("TipsEx");
        _stage.Start();
        _stage.Open("Bag");
        _stage.Open("Shop");
        // The two loads may finish in either order, so the wait counts entries. An empty record
        // splits into one empty string, so a length of 2 means that both functions ran.
        _stage.Do("panels:PreloadPanel('Mail', record('mail')) panels:CreatePanel('TipsEx', record('tips'))",
            () => _stage.Calls().Split('|').Length == 2);

        var names = _stage.Panels.GetAllActivePanels().Select(t => t.GameObject.Name).Order();

        // Bag is missing because opening Shop hid it, and Mail because a preloaded panel stays
        // inactive. Sorting the names keeps the test free of the list's order.
        Assert.Equal(["ShopPanel", "TipsExPanel"], names);
        // Lua numbers arrive as doubles, hence 2.0.
        Assert.Equal(2.0, _stage.Eval("#panels:GetAllActivePanels()"));
    }

    [Fact]
    public void The_layers_are_the_tagged_scene_objects_and_the_walls_show_and_hide()
    {
        _stage.Start();

        Assert.Equal("GuiCamera", _stage.Panels.GuiCamera!.GameObject.Name);
        Assert.Equal("Canvas", _stage.Panels.Canvas!.GameObject.Name);
        Assert.Same(_stage.Panels.Canvas, _stage.Windows.Parent);
        Assert.Same(_stage.Panels.Walls, _stage.Eval("panels.Walls"));
        _stage.Run("panels:HideWalls()");
        Assert.False(_stage.Panels.Walls!.GameObject.ActiveSelf);
        _stage.Run("panels:ShowWalls()");
        Assert.True(_stage.Panels.Walls!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Each row breaks the signature in one way: a missing name, a wrong type or an argument too
    /// many. The 7 shows that a number is not converted to a name, though Lua itself often turns
    /// numbers into strings.
    /// </summary>
    [Theory]
    [InlineData("panels:CreatePanel()", "CreatePanel")]
    [InlineData("panels:CreatePanel('Bag', 'not a function')", "CreatePanel")]
    [InlineData("panels:CreatePanel('Bag', nil, 3)", "CreatePanel")]
    [InlineData("panels:PreloadPanel(7)", "PreloadPanel")]
    [InlineData("panels:ClosePanel('Bag', 1)", "ClosePanel")]
    [InlineData("panels:DestroyPanel({})", "DestroyPanel")]
    [InlineData("panels:GetAllActivePanels(1)", "GetAllActivePanels")]
    public void A_wrong_argument_list_raises_the_binding_message_and_changes_nothing(string call, string method)
    {
        // Bag can be loaded, so a call that slipped past the argument check would leave a request
        // or a window for the checks below to find.
        _stage.Panel("Bag");
        _stage.Start();

        var error = Assert.Throws<ScriptException>(() => _stage.Run(call));
        _stage.Res.Host.Host.Step(3);

        Assert.Contains("invalid arguments to method: Corvane.PanelManager." + method, error.Message);
        Assert.False(_stage.Res.Manager.HasRequests("bag.assetbundle"));
        Assert.Null(_stage.Find("BagPanel"));
    }

    /// <summary>
    /// Here nil and '' pass the argument check, nil being accepted where a string is expected, and
    /// the manager raises the error itself; compare the wrong types above, which fail in the
    /// binding.
    /// </summary>
    [Theory]
    [InlineData("panels:CreatePanel('')")]
    [InlineData("panels:CreatePanel(nil, function() end)")]
    [InlineData("panels:PreloadPanel('')")]
    [InlineData("panels:ClosePanel(nil)")]
    [InlineData("panels:DestroyPanel('')")]
    public void A_null_or_empty_name_is_a_null_reference_error(string call)
    {
        _stage.Start();

        var error = Assert.Throws<ScriptException>(() => _stage.Run(call));

        Assert.Contains("the panel name is null or empty", error.Message);
        Assert.Contains("NullReferenceException: PanelManager: the panel name is null or empty", error.Message);
    }

    [Fact]
    public void Scripts_cannot_set_the_current_window()
    {
        _stage.Start();

        // Walls is a transform like Current, so the refusal cannot be put down to a value of the
        // wrong type.
        Assert.Throws<ScriptException>(() => _stage.Run("panels.Current = panels.Walls"));
        Assert.Null(_stage.Panels.Current);
    }
}
