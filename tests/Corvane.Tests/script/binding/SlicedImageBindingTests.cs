/*
 * Checks that a script changing the fill of one SlicedImage causes one mesh rebuild of that image
 * and none of its neighbour. Bar builds an image under a shared canvas with a MeshProbe beside it,
 * whose build count and vertex positions the test reads before and after the script runs.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Rendering;
using Corvane.Engine.UI;
using Corvane.Tests.UI.Effects;

namespace Corvane.Tests.Script.Binding;

public sealed class SlicedImageBindingTests : IDisposable
{
    /// <summary>
    /// Created by the field initialiser, so the host exists before the constructor makes its first
    /// GameObject.
    /// </summary>
    private readonly HostFixture _fixture = new();
    private readonly LuaManager _lua;
    private readonly Canvas _canvas;

    public SlicedImageBindingTests()
    {
        _lua = new GameObject("GameRoot").AddComponent<LuaManager>();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        _canvas = canvas.AddComponent<Canvas>();
    }

    public void Dispose() => _fixture.Dispose();

    private (SlicedImage Bar, MeshProbe Probe) Bar(string name)
    {
        var rect = new GameObject(name).AddComponent<RectTransform>();
        rect.SetParent(_canvas.Transform, worldPositionStays: false);
        rect.SizeDelta = new Vector2(200, 20);
        var bar = rect.GameObject.AddComponent<SlicedImage>();
        // A border of 10 on each side of the 30 by 30 sprite leaves a 10 by 10 centre to stretch
        // over the 200 by 20 bar.
        bar.Sprite = Sprite.Create(new Texture2D(30, 30), new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), 100f, new Vector4(10, 10, 10, 10));
        return (bar, rect.GameObject.AddComponent<MeshProbe>());
    }

    [Fact]
    public void A_script_filling_a_sliced_image_rebuilds_that_image_alone()
    {
        var (bar, probe) = Bar("Hp");
        var (_, other) = Bar("Mp");
        // Gets the initial builds out of the way, so that the counts taken next are a stable
        // baseline.
        _fixture.Host.Step();
        var (builds, otherBuilds) = (probe.Builds, other.Builds);

        _lua.DoString("""
            local bar = Engine.GameObject.Find("Canvas/Hp"):GetComponent("SlicedImage")
            bar.FillAmount = 0.25
            bar.FillOrigin = 1
            """);
        _fixture.Host.Step();

        Assert.Equal((0.25f, 1), (bar.FillAmount, bar.FillOrigin));
        // From the right, a quarter of 200 from the middle-centred rectangle ends at x = 50.
        Assert.Equal(50f, probe.Positions.Min(p => p.X), 0.001f);
        // Two properties were set in one script run, yet the frame rebuilds the mesh once.
        Assert.Equal((builds + 1, otherBuilds), (probe.Builds, other.Builds));
        Assert.Equal(0.25, (double)_lua.GetLuaState()!.DoString("return Engine.GameObject.Find('Canvas/Hp'):GetComponent('SlicedImage').FillAmount")![0]!, 5);
    }
}
