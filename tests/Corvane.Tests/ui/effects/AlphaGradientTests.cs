/*
 * Checks how AlphaGradient changes the alpha of a graphic's vertices, read back from the mesh that
 * was built. Faded puts an Image, the fade and a MeshProbe on one object and steps the host once,
 * so the probe already holds finished vertices when a test looks at them. The tests compare alphas
 * by corner or, through AlphaByX, by place along x. A test that changes a property afterwards has
 * to step the host again before the probe shows it. xUnit creates the class anew for each test, so
 * no stage is shared between them.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Rendering;
using Corvane.Engine.UI;

namespace Corvane.Tests.UI.Effects;

public sealed class AlphaGradientTests : IDisposable
{
    private readonly EffectStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>An orange image from (0, 0) to 40 x 10, faded, and a probe seeing the result.</summary>
    private (AlphaGradient Fade, MeshProbe Probe, Image Image) Faded(Action<AlphaGradient>? settings = null)
    {
        var rect = _stage.Rect("panel", new Vector2(40, 10));
        rect.Pivot = Vector2.Zero;
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = new Color(1f, 0.5f, 0f, 1f);
        var fade = rect.GameObject.AddComponent<AlphaGradient>();
        settings?.Invoke(fade);
        // The probe has to be added after the fade: it sees the mesh as the effects before it on
        // the object left it.
        var probe = rect.GameObject.AddComponent<MeshProbe>();
        _stage.Host.Step();
        return (fade, probe, image);
    }

    /// <summary>The alpha at each place along x where the mesh has vertices, checked to agree between vertices there.</summary>
    private static Dictionary<float, byte> AlphaByX(MeshProbe probe)
    {
        // Keys are exact floats, so a cut must land exactly on the x a test looks up.
        var alphas = new Dictionary<float, byte>();
        foreach (var v in probe.Vertices)
        {
            if (alphas.TryGetValue(v.Position.X, out var seen))
                Assert.Equal(seen, v.Color.A);
            alphas[v.Position.X] = v.Color.A;
        }
        return alphas;
    }

    [Fact]
    public void By_default_the_graphic_fades_from_opaque_at_the_left_to_clear_at_the_right_keeping_its_colour()
    {
        var (_, probe, _) = Faded();

        // Vertices run bottom-left, top-left, top-right, bottom-right, so the left pair is opaque
        // and the right pair clear.
        Assert.Equal([255, 255, 0, 0], probe.Vertices.Select(v => v.Color.A));
        Assert.All(probe.Vertices, v => Assert.Equal((255, 128, 0), (v.Color.R, v.Color.G, v.Color.B)));
    }

    [Theory]
    // Fading over the last quarter cuts the quad at x = 30.
    [InlineData(0.75f, 1f, new[] { 0f, 30f, 40f }, new byte[] { 255, 255, 0 })]
    // Fading over the middle half cuts it at 10 and 30.
    [InlineData(0.25f, 0.75f, new[] { 0f, 10f, 30f, 40f }, new byte[] { 255, 255, 0, 0 })]
    // A fade the other way round brightens towards the right.
    [InlineData(0.5f, 0f, new[] { 0f, 20f, 40f }, new byte[] { 0, 255, 255 })]
    public void The_fade_runs_between_its_start_and_end_and_the_mesh_is_cut_there(float start, float end, float[] places, byte[] alphas)
    {
        var (_, probe, _) = Faded(f => (f.FadeStart, f.FadeEnd) = (start, end));

        var byX = AlphaByX(probe);
        Assert.Equal(places, byX.Keys.Order());
        Assert.Equal(alphas, places.Select(x => byX[x]));
        // The uncut quad covers 40 x 10 = 400, so a piece lost or doubled by the cutting would
        // change the sum.
        Assert.Equal(400f, probe.CoveredArea(), 0.01f);
    }

    [Fact]
    public void A_vertical_fade_between_two_alphas_multiplies_the_graphics_own()
    {
        var (_, probe, _) = Faded(f =>
        {
            // The image's own alpha is 1, so the start alpha of 0.5 gives 127.5, rounded to 128.
            f.Direction = GradientDirection.Vertical;
            (f.StartAlpha, f.EndAlpha) = (0.5f, 1f);
        });

        // Corners bottom-left, top-left, top-right, bottom-right: top half opaque, as the fade starts at the top.
        Assert.Equal([255, 128, 128, 255], probe.Vertices.Select(v => v.Color.A));
    }

    [Fact]
    public void A_script_moving_the_fade_rebuilds_the_graphic()
    {
        var (fade, probe, _) = Faded();
        var builds = probe.Builds;
        var lua = new GameObject("GameRoot").AddComponent<LuaManager>();
        var state = lua.GetLuaState()!;
        using (var globals = state.GetTable("_G")!)
            globals["fade"] = fade;

        state.DoString("fade.FadeStart = 0.5; fade.EndAlpha = 0.2");
        _stage.Host.Step();

        // The script sets two properties before one step, and together they must cost a single
        // rebuild.
        Assert.Equal(builds + 1, probe.Builds);
        var byX = AlphaByX(probe);
        // The fade now starts at 0.5 x 40 = 20, still opaque there, and ends at 0.2 x 255 = 51.
        Assert.Equal((255, 255, 51), (byX[0f], byX[20f], byX[40f]));
        Assert.Equal(0.5, (double)state.DoString("return fade.FadeStart")![0]!, 5);
    }

    [Fact]
    public void Layouts_give_the_fade()
    {
        HostComponents.Register();
        _stage.Host.LoadScene("""
            { "objects": [ { "name": "panel", "components": [
                { "type": "RectTransform", "sizeDelta": [40, 10], "pivot": [0, 0] }, { "type": "Image" },
                { "type": "AlphaGradient", "direction": "Angle", "angle": 180, "startAlpha": 0.8, "endAlpha": 0.4, "fadeStart": 0.5, "fadeEnd": 1 } ] } ] }
            """);
        var panel = GameObject.Find("panel")!;
        var probe = panel.AddComponent<MeshProbe>();
        _stage.Host.Step();

        var fade = panel.GetComponent<AlphaGradient>()!;
        Assert.Equal((GradientDirection.Angle, 180f, 0.8f, 0.4f, 0.5f, 1f), (fade.Direction, fade.Angle, fade.StartAlpha, fade.EndAlpha, fade.FadeStart, fade.FadeEnd));
        // Right to left: the right half keeps 0.8, the left edge comes down to 0.4.
        var byX = AlphaByX(probe);
        // At 180 degrees the fade enters at x = 40 and reaches its start, halfway, at x = 20: 0.8
        // x 255 = 204 up to there, then down to 0.4 x 255 = 102 at x = 0.
        Assert.Equal(((byte)102, (byte)204, (byte)204), (byX[0f], byX[20f], byX[40f]));
    }
}
