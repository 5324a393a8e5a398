/*
 * Checks how ColorGradient colours a graphic's vertices, and when it rebuilds the mesh. Painted
 * builds an image with a red to blue gradient and, unless told otherwise, a MeshProbe behind it,
 * then steps the host once. The tests change the gradient, step again and compare the probe's
 * vertices by corner or by position. Build counts show that a refused value costs no rebuild and
 * that a script's changes cost one. The last test runs without a probe and measures allocations
 * instead.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Rendering;
using Corvane.Engine.UI;

namespace Corvane.Tests.UI.Effects;

public sealed class ColorGradientTests : IDisposable
{
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Green = new(0, 255, 0, 255);
    private static readonly Color32 Blue = new(0, 0, 255, 255);

    private readonly EffectStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>An image from (0, 0) to the size, a red to blue gradient on it and a probe seeing the result.</summary>
    private (ColorGradient Gradient, MeshProbe Probe, Image Image) Painted(Vector2 size, string name = "panel", bool probed = true)
    {
        var rect = _stage.Rect(name, size);
        rect.Pivot = Vector2.Zero;
        var image = rect.GameObject.AddComponent<Image>();
        var gradient = rect.GameObject.AddComponent<ColorGradient>();
        gradient.Colors = [Color.Red, Color.Blue];
        // Added after the gradient so that it records coloured vertices. Without a probe the tuple
        // carries null despite its type, so a caller passing false must not touch it.
        var probe = probed ? rect.GameObject.AddComponent<MeshProbe>() : null;
        _stage.Host.Step();
        return (gradient, probe!, image);
    }

    /// <summary>
    /// The blend is made in floats and only then converted to bytes, so halfway from red to blue is
    /// (128, 0, 128).
    /// </summary>
    private static Color32 Mid(Color a, Color b) => Color.Lerp(a, b, 0.5f);

    /// <summary>
    /// Angles turn counter-clockwise from left-to-right: 90 runs from bottom to top, the reverse of
    /// Vertical, which starts at the top. At 45 the gradient enters at the bottom-left corner and
    /// leaves at the top-right, so the other two corners lie halfway and get the blend.
    /// </summary>
    public static TheoryData<GradientDirection, float, Color32[]> TwoColourCorners() => new()
    {
        // Corners bottom-left, top-left, top-right, bottom-right.
        { GradientDirection.Horizontal, 0f, [Red, Red, Blue, Blue] },
        { GradientDirection.Vertical, 0f, [Blue, Red, Red, Blue] },
        { GradientDirection.Angle, 90f, [Red, Blue, Blue, Red] },
        { GradientDirection.Angle, 180f, [Blue, Blue, Red, Red] },
        { GradientDirection.Angle, 45f, [Red, Mid(Color.Red, Color.Blue), Blue, Mid(Color.Red, Color.Blue)] },
    };

    [Theory]
    [MemberData(nameof(TwoColourCorners))]
    public void Two_colours_lie_on_the_corners_the_direction_enters_and_leaves_by(GradientDirection direction, float angle, Color32[] corners)
    {
        var (gradient, probe, _) = Painted(new Vector2(20, 20));
        gradient.Direction = direction;
        gradient.Angle = angle;
        _stage.Host.Step();

        Assert.Equal(corners, probe.Vertices.Select(v => v.Color));
        // Two colours need no cut, so the quad keeps its four corners where they were.
        Assert.Equal([new(0, 0, 0), new(0, 20, 0), new(20, 20, 0), new(20, 0, 0)], probe.Positions);
    }

    [Fact]
    public void A_middle_colour_cuts_the_quad_where_it_lies_so_it_shows()
    {
        var (gradient, probe, _) = Painted(new Vector2(40, 10));
        gradient.Colors = [Color.Red, Color.Green, Color.Blue];
        _stage.Host.Step();

        // Green belongs at half of 40, x = 20. A vertex at any other x falls to the default
        // colour, which is fully transparent, and fails.
        Assert.All(probe.Vertices, v => Assert.Equal(v.Position.X switch { 0f => Red, 20f => Green, 40f => Blue, _ => default }, v.Color));
        Assert.Contains(probe.Vertices, v => v.Position == new Vector3(20, 10, 0));
        Assert.Contains(probe.Vertices, v => v.Position == new Vector3(20, 0, 0));
        Assert.Equal(400f, probe.CoveredArea(), 0.01f);
        // The uncut quad runs bottom-left, top-left, top-right, which is clockwise and gives a
        // negative signed area. A positive one means that cutting reversed a triangle's corner
        // order.
        Assert.All(probe.SignedAreas(), a => Assert.True(a < 0f, "a cut triangle turned over"));
        // The texture stays where it was: u follows x across the cut.
        Assert.All(probe.Vertices, v => Assert.Equal(v.Position.X / 40f, v.Uv0.X, 0.0001f));
    }

    [Fact]
    public void At_an_angle_the_middle_colour_runs_along_the_other_diagonal()
    {
        var (gradient, probe, _) = Painted(new Vector2(20, 20));
        gradient.Colors = [Color.Red, Color.Green, Color.Blue];
        gradient.Direction = GradientDirection.Angle;
        gradient.Angle = 45f;
        _stage.Host.Step();

        // At 45 degrees the halfway line is x + y = 20, from the top-left corner to the
        // bottom-right. The tolerance takes in cut vertices whose computed position is slightly
        // off that line.
        Assert.All(probe.Vertices.Where(v => MathF.Abs(v.Position.X + v.Position.Y - 20f) < 0.001f), v => Assert.Equal(Green, v.Color));
        Assert.All(probe.Vertices.Where(v => v.Position == Vector3.Zero), v => Assert.Equal(Red, v.Color));
        Assert.All(probe.Vertices.Where(v => v.Position == new Vector3(20, 20, 0)), v => Assert.Equal(Blue, v.Color));
        Assert.Equal(400f, probe.CoveredArea(), 0.01f);
    }

    [Fact]
    public void The_graphics_own_colour_tints_the_gradient()
    {
        var (gradient, probe, image) = Painted(new Vector2(20, 20));
        gradient.Colors = [Color.White, Color.Black];
        image.Color = new Color(1f, 0.5f, 1f, 0.5f);
        _stage.Host.Step();

        // Vertex 0 is bottom-left, where the white start colour leaves the image's own colour as
        // it is: 0.5 becomes 128. Vertex 2 is top-right, where black wipes out the colour but the
        // alpha of 128 remains.
        Assert.Equal(new Color32(255, 128, 255, 128), probe.Vertices[0].Color);
        Assert.Equal(new Color32(0, 0, 0, 128), probe.Vertices[2].Color);
    }

    [Fact]
    public void Fewer_than_two_colours_are_refused_with_a_warning()
    {
        var (gradient, probe, _) = Painted(new Vector2(20, 20));
        var builds = probe.Builds;

        gradient.Colors = [Color.Green];
        _stage.Host.Step();

        Assert.Equal([Color.Red, Color.Blue], gradient.Colors);
        // The refused list must not mark the graphic for rebuilding either, so the count from
        // before the assignment still holds after a step.
        Assert.Equal(builds, probe.Builds);
        Assert.Contains(_stage.Host.LogEntries, e => e.Text.Contains("ColorGradient on 'panel': a gradient needs at least two colours, got 1", StringComparison.Ordinal));
    }

    [Fact]
    public void Switched_off_the_graphic_keeps_its_own_colour()
    {
        var (gradient, probe, _) = Painted(new Vector2(20, 20));

        gradient.Enabled = false;
        _stage.Host.Step();

        // Painted never sets the image's colour, so white is what the image has by itself. Seeing
        // it also shows that switching the effect off rebuilt the mesh.
        Assert.All(probe.Vertices, v => Assert.Equal(Color32.White, v.Color));
    }

    [Fact]
    public void A_script_changing_the_colours_rebuilds_that_graphic_once_and_no_other()
    {
        var (gradient, probe, _) = Painted(new Vector2(20, 20));
        var (_, otherProbe, _) = Painted(new Vector2(20, 20), "other");
        var (builds, otherBuilds) = (probe.Builds, otherProbe.Builds);
        var lua = new GameObject("GameRoot").AddComponent<LuaManager>();
        var state = lua.GetLuaState()!;
        using (var globals = state.GetTable("_G")!)
            globals["gradient"] = gradient;

        state.DoString("""
            gradient.Colors = { Engine.Color.New(0, 1, 0, 1), Engine.Color.New(0, 0, 1, 1) }
            gradient.Direction = UIEffects.GradientDirection.Vertical
            """);
        _stage.Host.Step();
        // The second step would show a graphic that goes on rebuilding after the change has been
        // taken in.
        _stage.Host.Step();

        // Vertical starts at the top, so the script's first colour, green, lies on the two upper
        // corners.
        Assert.Equal([Blue, Green, Green, Blue], probe.Vertices.Select(v => v.Color));
        Assert.Equal((builds + 1, otherBuilds), (probe.Builds, otherProbe.Builds));
        Assert.Equal(2.0, state.DoString("return #gradient.Colors")![0]);
    }

    [Fact]
    public void Layouts_give_the_direction_and_the_colours()
    {
        HostComponents.Register();
        // The colours mix hex strings with a number array. The array has no alpha, yet must equal
        // the opaque Color.Green.
        _stage.Host.LoadScene("""
            { "objects": [ { "name": "panel", "components": [
                { "type": "RectTransform", "sizeDelta": [20, 20], "pivot": [0, 0] }, { "type": "Image" },
                { "type": "ColorGradient", "direction": "Angle", "angle": 90, "colors": ["#FF0000", [0, 1, 0], "#0000FF"] } ] } ] }
            """);
        var panel = GameObject.Find("panel")!;
        var probe = panel.AddComponent<MeshProbe>();
        _stage.Host.Step();

        var gradient = panel.GetComponent<ColorGradient>()!;
        Assert.Equal((GradientDirection.Angle, 90f), (gradient.Direction, gradient.Angle));
        Assert.Equal([Color.Red, Color.Green, Color.Blue], gradient.Colors);
        // With three colours at 90 degrees the middle one lies at half the height, y = 10.
        Assert.All(probe.Vertices.Where(v => v.Position.Y == 10f), v => Assert.Equal(Green, v.Color));
    }

    [Fact]
    public void Steady_frames_and_a_turning_gradient_allocate_nothing()
    {
        // No probe: it copies what it sees.
        var (gradient, _, _) = Painted(new Vector2(40, 10), probed: false);
        gradient.Colors = [Color.Red, Color.Green, Color.Blue];
        gradient.Direction = GradientDirection.Angle;
        // Warm-up: the first frames may grow buffers and do one-time work, which must be over
        // before the counting starts.
        for (var i = 0; i < 5; i++)
        {
            gradient.Angle = i;
            _stage.Host.Step();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
            _stage.Host.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Read again so that whatever the assertion above allocated is not counted against the
        // turning gradient.
        before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            // Runs from 10 to 59, so each frame brings an angle different from the one before and
            // the gradient has to be worked out anew.
            gradient.Angle = 10 + i;
            _stage.Host.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
