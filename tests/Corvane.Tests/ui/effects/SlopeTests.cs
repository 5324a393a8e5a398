/*
 * Checks how Slope leans a graphic's mesh. Each test builds a 40 x 10 image on the shared
 * EffectStage, steps the host so that the mesh is generated, then reads the vertices a MeshProbe
 * recorded. The expected shift of a vertex is its height above the first vertex divided by the
 * tangent of the angle, so the bottom edge stays put and the top edge slides. Positions run
 * bottom-left, top-left, top-right, bottom-right.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.UI;

namespace Corvane.Tests.UI.Effects;

public sealed class SlopeTests : IDisposable
{
    private readonly EffectStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>A 40 x 10 image from (0, 0) to (40, 10): its quad's first vertex is the bottom-left corner.</summary>
    private (Slope Slope, MeshProbe Probe) Sheared(int angle)
    {
        var rect = _stage.Rect("label", new Vector2(40, 10));
        // With the pivot at the corner, x and y in the mesh equal the distances from the first
        // vertex, so expected values can be written directly.
        rect.Pivot = Vector2.Zero;
        rect.GameObject.AddComponent<Image>();
        var slope = rect.GameObject.AddComponent<Slope>();
        slope.angle = angle;
        var probe = rect.GameObject.AddComponent<MeshProbe>();
        _stage.Host.Step();
        return (slope, probe);
    }

    [Fact]
    public void At_45_degrees_a_vertex_10_above_the_first_moves_10_to_the_right()
    {
        var (_, probe) = Sheared(45);

        Assert.Equal([new(0, 0, 0), new(10, 10, 0), new(50, 10, 0), new(40, 0, 0)], probe.Positions.Select(Round));
    }

    /// <summary>
    /// For a height of 10, 60 degrees gives 10 / tan 60 = 5.7735, and a negative angle leans left.
    /// </summary>
    [Theory]
    [InlineData(-45, -10f)]
    [InlineData(60, 5.7735f)]
    public void The_lean_follows_the_angle(int angle, float topShift)
    {
        var (_, probe) = Sheared(angle);

        Assert.Equal(topShift, probe.Positions[1].X, 0.001f);
        Assert.Equal(40f + topShift, probe.Positions[2].X, 0.001f);
        Assert.Equal(40f, probe.Positions[3].X, 0.001f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(180)]
    public void An_angle_without_a_slope_leaves_the_mesh_unchanged(int angle)
    {
        var (_, probe) = Sheared(angle);

        Assert.Equal([new(0, 0, 0), new(0, 10, 0), new(40, 10, 0), new(40, 0, 0)], probe.Positions.Select(Round));
    }

    [Fact]
    public void Switching_the_effect_off_or_changing_the_angle_rebuilds_the_graphic()
    {
        var (slope, probe) = Sheared(45);

        // Neither switch shows until the next step rebuilds the mesh.
        slope.Enabled = false;
        _stage.Host.Step();
        Assert.Equal(0f, probe.Positions[1].X);

        slope.Enabled = true;
        slope.angle = -45;
        _stage.Host.Step();
        Assert.Equal(-10f, probe.Positions[1].X, 0.001f);
    }

    [Fact]
    public void Layouts_give_the_angle()
    {
        HostComponents.Register();
        _stage.Host.LoadScene("""
            { "objects": [ { "name": "label", "components": [
                { "type": "RectTransform", "sizeDelta": [40, 10], "pivot": [0, 0] }, { "type": "Image" }, { "type": "Slope", "angle": 45 } ] } ] }
            """);
        var probe = GameObject.Find("label")!.AddComponent<MeshProbe>();
        _stage.Host.Step();

        Assert.Equal(45, GameObject.Find("label")!.GetComponent<Slope>()!.angle);
        Assert.Equal(new Vector3(10, 10, 0), Round(probe.Positions[1]));
    }

    /// <summary>
    /// Rounding hides the float error of the tangent, so exact equality can be used.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), v.Z);
}
