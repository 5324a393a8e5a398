/*
 * Checks how the panel manager closes and destroys windows and finds its way back to earlier ones.
 * Opening a window hides the current one and remembers it on a stack; closing shows the one
 * remembered last. OpenAll sets up such a chain, the tests drive it with Lua calls, and the
 * results are read from CurrentName, Shown, the log and the recorded changes. A destroyed window
 * stays remembered by name and is loaded again when it is reached.
 */
using System.Globalization;
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.UI;

namespace Corvane.Tests.UI;

public sealed class PanelManagerClosingTests : IDisposable
{
    private readonly PanelStage _stage = new();

    public void Dispose() => _stage.Dispose();

    private void OpenAll(params string[] shortNames)
    {
        // All panels are registered before Start. They are then opened in order, so the last name
        // becomes the current window and the earlier ones are remembered.
        foreach (var name in shortNames) _stage.Panel(name);
        _stage.Start();
        foreach (var name in shortNames) _stage.Open(name);
    }

    /// <summary>
    /// A panel that does not exist gives null here, so missing and hidden both count as not shown.
    /// </summary>
    private bool Shown(string panelName) => _stage.Find(panelName)?.ActiveSelf == true;

    [Fact]
    public void Closing_walks_back_down_the_windows_opened_until_only_the_first_is_left()
    {
        OpenAll("A", "B", "C");
        Assert.Equal([false, false, true], [Shown("APanel"), Shown("BPanel"), Shown("CPanel")]);

        _stage.Run("panels:ClosePanel()");
        Assert.Equal("BPanel", _stage.CurrentName);
        Assert.Equal([false, true, false], [Shown("APanel"), Shown("BPanel"), Shown("CPanel")]);

        // The short name 'B' stands for "BPanel"; the call works because that is the current
        // window.
        _stage.Run("panels:ClosePanel('B')");
        Assert.Equal("APanel", _stage.CurrentName);
        Assert.Equal([true, false, false], [Shown("APanel"), Shown("BPanel"), Shown("CPanel")]);

        _stage.Run("panels:ClosePanel()");
        Assert.Equal(1, _stage.Count("PanelManger.Close failed, opened stack is empty"));
        Assert.Equal("APanel", _stage.CurrentName);
        // Three openings and two successful closes make five changes; the refused close broadcasts
        // nothing.
        Assert.Equal(5, _stage.ChangeCount);
        Assert.Equal(("CPanel", "BPanel", "CPanel"), _stage.Change(4));
        Assert.Equal(("BPanel", "APanel", "BPanel"), _stage.Change(5));
    }

    [Theory]
    [InlineData("panels:ClosePanel()")]
    [InlineData("panels:ClosePanel('A')")]
    [InlineData("panels:DestroyPanel()")]
    [InlineData("panels:DestroyPanel('A')")]
    public void The_bottom_window_cannot_be_closed_or_destroyed(string call)
    {
        OpenAll("A");

        _stage.Run(call);
        // Destruction takes effect with the frame, so a window destroyed by mistake would be gone
        // only after this step.
        _stage.Res.Host.Host.Step();

        Assert.Equal(1, _stage.Count("PanelManger.Close failed, opened stack is empty"));
        Assert.Equal("APanel", _stage.CurrentName);
        Assert.True(Shown("APanel"));
    }

    [Fact]
    public void Showing_a_hidden_window_remembers_the_current_one_even_when_it_is_already_remembered()
    {
        OpenAll("A", "B");

        // Remembered so far is A. Showing A again adds B, giving A, B, so two closes lead to B and
        // then A, and the third finds the stack empty.
        _stage.Run("panels:CreatePanel('A')");
        Assert.Equal("APanel", _stage.CurrentName);
        _stage.Run("panels:ClosePanel()");
        Assert.Equal("BPanel", _stage.CurrentName);
        _stage.Run("panels:ClosePanel()");
        Assert.Equal("APanel", _stage.CurrentName);
        _stage.Run("panels:ClosePanel()");

        Assert.Equal(1, _stage.Count("PanelManger.Close failed, opened stack is empty"));
    }

    [Fact]
    public void Closing_a_window_that_is_not_current_changes_nothing()
    {
        OpenAll("A", "B");

        _stage.Run("panels:ClosePanel('A')");

        Assert.Equal("BPanel", _stage.CurrentName);
        Assert.Equal([false, true], [Shown("APanel"), Shown("BPanel")]);
        // Both changes come from OpenAll, so the ignored close added none.
        Assert.Equal(2, _stage.ChangeCount);
    }

    [Theory]
    [InlineData("panels:ClosePanel('Nope')", "PanelManager.Close failed, not found panel by name:NopePanel")]
    [InlineData("panels:ClosePanel('NopeEx')", "PanelManager.Close failed, not found panel by name:NopeExPanel")]
    [InlineData("panels:DestroyPanel('Nope')", "PanelManager.Destroy failed, not found panel by name:NopePanel")]
    public void Closing_or_destroying_an_unknown_panel_is_logged(string call, string line)
    {
        OpenAll("A", "B");

        _stage.Run(call);

        Assert.Equal(1, _stage.Count(line));
        Assert.Equal("BPanel", _stage.CurrentName);
    }

    [Fact]
    public void Destroying_the_current_window_returns_to_the_previous_one_and_a_new_creation_loads_it_again()
    {
        OpenAll("A", "B");
        var b = _stage.Find("BPanel")!;

        _stage.Run("panels:DestroyPanel()");
        _stage.Res.Host.Host.Step();

        Assert.False(b.IsAlive);
        Assert.Equal("APanel", _stage.CurrentName);
        Assert.True(Shown("APanel"));
        Assert.Equal(1, _stage.Count("~BPanel was destroy!"));
        _stage.Open("B");
        // The instance is a new one, so destroying the window did more than hide it.
        Assert.NotSame(b, _stage.Find("BPanel"));
    }

    [Fact]
    public void A_remembered_window_destroyed_meanwhile_is_loaded_again_on_closing_back_to_it_and_not_stretched()
    {
        OpenAll("A", "B", "C");
        // B is not current, so C stays in place and the remembered chain still runs A, B.
        _stage.Run("panels:DestroyPanel('B')");
        _stage.Res.Host.Host.Step();
        Assert.Null(_stage.Find("BPanel"));
        Assert.Equal("CPanel", _stage.CurrentName);

        // B has to be loaded first, so the change may come some frames after the call; the
        // condition waits for it.
        _stage.Do("panels:ClosePanel()", () => _stage.CurrentName == "BPanel");

        var b = _stage.Find("BPanel")!;
        var rect = (RectTransform)b.Transform;
        Assert.Same(_stage.Windows, rect.Parent);
        Assert.Equal(LayerMask.NameToLayer("UI"), b.Layer);
        // The anchors stay together at the centre and the size stays 300 by 200. Stretched anchors
        // would lie apart and tie the size to the parent.
        Assert.Equal((new Vector2(0.5f), new Vector2(0.5f), new Vector2(300, 200)), (rect.AnchorMin, rect.AnchorMax, rect.SizeDelta));
        Assert.Equal(Vector3.Zero, rect.LocalPosition);
        Assert.Equal(ViewType.ViewWindow, b.GetComponent<LuaBehaviour>()!.ViewType);
        Assert.False(Shown("CPanel"));
        Assert.Equal(("CPanel", "BPanel", "CPanel"), _stage.Change(_stage.ChangeCount));
        _stage.Run("panels:ClosePanel()");
        Assert.Equal("APanel", _stage.CurrentName);
    }

    [Fact]
    public void A_remembered_window_that_cannot_be_loaded_again_is_dropped_and_the_current_one_stays()
    {
        OpenAll("A", "B", "C");
        _stage.Run("panels:DestroyPanel('B')");
        // The scripts hold the bundle themselves, so the panel's own referencing load is refused.
        _stage.Res.Manager.LoadAssetBundleSync("b");

        _stage.Run("panels:ClosePanel()");
        // Gives the refused load a few frames to report back before the log is read.
        _stage.Res.Host.Host.Step(3);

        Assert.Equal(1, _stage.Count("PanelManager.Close failed, asset is nothing:BPanel"));
        Assert.Equal("CPanel", _stage.CurrentName);
        Assert.True(Shown("CPanel"));
        _stage.Run("panels:ClosePanel()");
        // The failed close already used up B's entry, so the next one goes straight to A instead
        // of trying B again.
        Assert.Equal("APanel", _stage.CurrentName);
    }

    [Fact]
    public void With_sixteen_windows_remembered_the_next_one_makes_the_oldest_unreachable()
    {
        // Opening W18 makes W17 the seventeenth window to remember. Sixteen fit, so W1 is dropped
        // and W2 to W17 remain.
        var names = Enumerable.Range(1, 18).Select(i => "W" + i.ToString(CultureInfo.InvariantCulture)).ToArray();
        OpenAll(names);

        // Sixteen closes, from W17 down to W2, empty the stack.
        for (var i = 17; i >= 2; i--)
        {
            _stage.Run("panels:ClosePanel()");
            Assert.Equal("W" + i.ToString(CultureInfo.InvariantCulture) + "Panel", _stage.CurrentName);
        }
        _stage.Run("panels:ClosePanel()");

        Assert.Equal(1, _stage.Count("PanelManger.Close failed, opened stack is empty"));
        Assert.Equal("W2Panel", _stage.CurrentName);
        // W1 was opened and hidden but is no longer remembered, so closing cannot bring it back.
        Assert.False(Shown("W1Panel"));
    }
}
