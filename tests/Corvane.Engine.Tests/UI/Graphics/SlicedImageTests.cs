/*
 * Checks an image that is sliced by its borders and then cut by a fill, so that a partly filled
 * bar keeps its borders undistorted. Tests build images with `Make` on one shared canvas, step a
 * frame and compare the edges, texture coordinates and covered area of the mesh. The radial tests
 * also probe single points with `Covers`, using the cases from `Sweeps` and the regions in
 * `Parts`. The last tests cover rebuilding, batching, allocation and loading from a scene.
 */
using System.Numerics;
using Corvane.Engine.Rendering;
using Corvane.Engine.Testing;
using Corvane.Engine.UI;

namespace Corvane.Engine.Tests.Ui.Graphics;

public sealed class SlicedImageTests : IDisposable
{
    private readonly TestHost _host = new(800, 600);
    /// <summary>
    /// Field initialisers run in textual order, so the host exists before the canvas is built. Keep
    /// this field below `_host`.
    /// </summary>
    private readonly Canvas _canvas = UiBuilder.Canvas();

    public void Dispose() => _host.Dispose();

    // A 100 x 100 texel sprite in the upper-right quarter of a 200 x 200 texture, one texel a canvas unit.
    // Borders left 10, bottom 20, right 30, top 40: over a 200 x 100 rectangle from (-100, -50) the grid's
    // columns end at -90, 70 and 100, its rows at -30, 10 and 50.
    private static Sprite BorderedSprite(Vector4? border = null)
        => Sprite.Create(new Texture2D(200, 200), new Rect(100, 100, 100, 100), new Vector2(0.5f, 0.5f), 100f, border ?? new Vector4(10, 20, 30, 40));

    /// <summary>
    /// The type parameter lets a test build the plain and the sliced image in the same way and
    /// compare them.
    /// </summary>
    private T Make<T>(Sprite? sprite, Vector2 size, string name = "image") where T : Image, new()
    {
        var image = UiBuilder.Add<T>(_canvas.Transform, name, size);
        image.Sprite = sprite;
        return image;
    }

    /// <summary>
    /// Steps the whole host, so other images on the canvas are brought up to date too. The list
    /// returned is a copy.
    /// </summary>
    private List<UIVertex> Mesh(Graphic graphic)
    {
        _host.Step();
        return [.. graphic.CanvasRenderer.Vertices];
    }

    [Fact]
    public void Filled_all_the_way_it_is_exactly_the_sliced_image()
    {
        var sliced = Make<Image>(BorderedSprite(), new Vector2(200, 100), "plain");
        sliced.Type = Image.ImageType.Sliced;
        // No fill settings are given: a new `SlicedImage` is completely filled, and slices without
        // having its type set.
        var filled = Make<SlicedImage>(BorderedSprite(), new Vector2(200, 100));
        filled.Color = new Color(1f, 0.5f, 0f, 1f);
        sliced.Color = filled.Color;

        Assert.Equal(Mesh(sliced), Mesh(filled));
        Assert.Equal(sliced.CanvasRenderer.Indices, filled.CanvasRenderer.Indices);
        Assert.Equal(36, filled.CanvasRenderer.Vertices.Count);
        // The preferred size is the sum of the facing borders: 10 + 30 across and 20 + 40 upwards.
        Assert.Equal((40f, 60f), (filled.PreferredWidth, filled.PreferredHeight));
    }

    [Fact]
    public void Filled_to_nothing_it_draws_nothing()
    {
        var image = Make<SlicedImage>(BorderedSprite(), new Vector2(200, 100));
        image.FillAmount = 0f;
        Assert.Empty(Mesh(image));
        Assert.Empty(image.CanvasRenderer.Indices);
    }

    [Fact]
    public void Half_filled_from_the_left_it_is_cut_at_the_middle_with_the_left_border_whole()
    {
        var image = Make<SlicedImage>(BorderedSprite(), new Vector2(200, 100));
        image.Color = Color.Red;
        // Method and origin keep their defaults, which fill horizontally from the left.
        image.FillAmount = 0.5f;
        var vertices = Mesh(image);

        // Two columns of three cells: the left border untouched, the stretched middle cut at x = 0.
        Assert.Equal(24, vertices.Count);
        Assert.Equal([-100f, -90f, 0f], Distinct(vertices, v => v.Position.X));
        Assert.Equal([-50f, -30f, 10f, 50f], Distinct(vertices, v => v.Position.Y));
        // The middle column maps -90..70 onto 0.55..0.85: at 0 it has gone 90 of its 160 units (0.71875).
        Assert.Equal([0.5f, 0.55f, 0.719f], Distinct(vertices, v => v.Uv0.X));
        Assert.Equal([0.5f, 0.6f, 0.8f, 1f], Distinct(vertices, v => v.Uv0.Y));
        Assert.All(vertices, v => Assert.Equal(new Color32(255, 0, 0, 255), v.Color));
        // Cutting must also leave no gaps or overlaps: half of 200 x 100 is 10000.
        Assert.Equal(0.5f * 200 * 100, CoveredArea(image.CanvasRenderer), 0.01f);
    }

    [Theory]
    // From the right, a tenth of 200 ends at 80, inside the right border: one texel still a canvas unit there.
    [InlineData(Image.FillMethod.Horizontal, 1, 0.1f, new[] { 80f, 100f }, new[] { 0.9f, 1f })]
    // From the bottom, a quarter of 100 ends at -25, inside the stretched middle row (-30..10 onto 0.6..0.8).
    [InlineData(Image.FillMethod.Vertical, 0, 0.25f, new[] { -50f, -30f, -25f }, new[] { 0.5f, 0.6f, 0.625f })]
    // From the top, 0.8 of 100 ends at -30: the bottom border row is all that is left out.
    [InlineData(Image.FillMethod.Vertical, 1, 0.8f, new[] { -30f, 10f, 50f }, new[] { 0.6f, 0.8f, 1f })]
    public void The_cut_follows_the_origin_and_keeps_the_borders_texel_for_texel(Image.FillMethod method, int origin, float amount, float[] edges, float[] uvs)
    {
        var image = Make<SlicedImage>(BorderedSprite(), new Vector2(200, 100));
        image.Method = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        var vertices = Mesh(image);

        var horizontal = method == Image.FillMethod.Horizontal;
        // Just the axis the fill runs along is compared. In the first case the cut at 80 is 10
        // units into the 30 wide right border, so u is 0.85 + 10 / 30 * 0.15 = 0.9.
        Assert.Equal(edges, Distinct(vertices, v => horizontal ? v.Position.X : v.Position.Y));
        Assert.Equal(uvs, Distinct(vertices, v => horizontal ? v.Uv0.X : v.Uv0.Y));
        var area = horizontal ? 200 * 100 * amount : 200 * 100 * amount;
        Assert.Equal(area, CoveredArea(image.CanvasRenderer), 0.01f);
    }

    [Fact]
    public void A_fill_shorter_than_a_border_shows_part_of_that_border_unsqueezed()
    {
        var image = Make<SlicedImage>(BorderedSprite(), new Vector2(200, 100));
        image.FillAmount = 0.025f; // 5 of the left border's 10 units
        var vertices = Mesh(image);

        Assert.Equal([-100f, -95f], Distinct(vertices, v => v.Position.X));
        // Half of the border is shown with half of its texels: 0.5 + 5 / 10 * 0.05 = 0.525.
        // Squeezing the border into the fill would give 0.55 instead.
        Assert.Equal([0.5f, 0.525f], Distinct(vertices, v => v.Uv0.X));
    }

    [Fact]
    public void Without_the_centre_the_fill_cuts_only_the_border_cells()
    {
        var image = Make<SlicedImage>(BorderedSprite(), new Vector2(200, 100));
        image.FillCenter = false;
        image.FillAmount = 0.5f;
        var vertices = Mesh(image);

        // The cut leaves two columns of three cells; without the middle cell five remain, with
        // four vertices each.
        Assert.Equal(20, vertices.Count);
        // The missing centre is what the cut left of it: 90 wide, from -90 to 0, and 40 high, from
        // -30 to 10.
        Assert.Equal(200 * 100 * 0.5f - 90 * 40, CoveredArea(image.CanvasRenderer), 0.01f);
    }

    /// <summary>
    /// Where a fill starts and which way it turns, for both images that fill: a quarter turn round the centre
    /// covers one quarter, half a turn round an edge's middle one half, half a right angle round a corner the
    /// triangle on one side of the diagonal. Parts are named on the rectangle's unit square, y up.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sweeps))]
    public void Radial_fills_start_at_their_origin_and_turn_the_way_they_are_told(bool sliced, Image.FillMethod method, int origin, bool clockwise, float amount, string part)
    {
        // The rectangle is deliberately not square. A true 45 degree line would miss its diagonal,
        // so the `Radial90` cases pass only if the fill is measured on the unit square.
        var size = new Vector2(120, 80);
        // Zero borders are passed explicitly because leaving the argument out gives the bordered
        // sprite. Without borders the texture is stretched evenly, which the last check relies on.
        Image image = sliced ? Make<SlicedImage>(BorderedSprite(Vector4.Zero), size) : Make<Image>(BorderedSprite(Vector4.Zero), size);
        image.Type = Image.ImageType.Filled;
        image.Method = method;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;
        _host.Step();

        var inside = Parts[part];
        // The part's name also sets the expected area: 2400 for names ending in "quarter",
        // otherwise 4800.
        Assert.Equal(120 * 80 / (part.EndsWith("quarter", StringComparison.Ordinal) ? 4f : 2f), CoveredArea(image.CanvasRenderer), 0.5f);
        // The area alone would accept the right amount in the wrong place, so 23 x 23 points are
        // also compared with the region.
        for (var i = 0; i < 23; i++)
        {
            for (var j = 0; j < 23; j++)
            {
                var (u, v) = ((i + 0.37f) / 23f, (j + 0.61f) / 23f); // off every line the parts are cut along
                var shown = Covers(image.CanvasRenderer, new Vector2(-60 + u * 120, -40 + v * 80));
                Assert.True(shown == inside(u, v), $"({u:0.00}, {v:0.00}) is {(shown ? "shown" : "hidden")}, outside the {part}");
            }
        }
        // The sprite lies on the mesh as on the whole rectangle: cutting moves no texel.
        Assert.All(image.CanvasRenderer.Vertices, v => Assert.Equal(0.5f + (v.Position.X + 60) / 120 * 0.5f, v.Uv0.X, 0.0001f));
    }

    /// <summary>
    /// The keys must match the names used in `Sweeps`, since an unknown name throws on lookup. The
    /// comparisons are strict, so a point exactly on a dividing line belongs to neither side.
    /// </summary>
    private static readonly Dictionary<string, Func<float, float, bool>> Parts = new()
    {
        ["lower-left quarter"] = (u, v) => u < 0.5f && v < 0.5f,
        ["lower-right quarter"] = (u, v) => u > 0.5f && v < 0.5f,
        ["upper-left quarter"] = (u, v) => u < 0.5f && v > 0.5f,
        ["upper-right quarter"] = (u, v) => u > 0.5f && v > 0.5f,
        ["left half"] = (u, _) => u < 0.5f,
        ["right half"] = (u, _) => u > 0.5f,
        ["lower half"] = (_, v) => v < 0.5f,
        ["upper half"] = (_, v) => v > 0.5f,
        ["half above the rising diagonal"] = (u, v) => v > u,
        ["half below the rising diagonal"] = (u, v) => v < u,
        ["half above the falling diagonal"] = (u, v) => v > 1f - u,
        ["half below the falling diagonal"] = (u, v) => v < 1f - u,
    };

    /// <summary>
    /// Three methods, four origins and two directions make 24 cases, run for both the plain and the
    /// sliced image: 48 rows.
    /// </summary>
    public static TheoryData<bool, Image.FillMethod, int, bool, float, string> Sweeps()
    {
        var data = new TheoryData<bool, Image.FillMethod, int, bool, float, string>();
        foreach (var sliced in (bool[])[false, true])
        {
            // Round the centre from the middle of the bottom, left, top and right edges.
            data.Add(sliced, Image.FillMethod.Radial360, 0, true, 0.25f, "lower-left quarter");
            // From the bottom, a clockwise hand moves left first and a counter-clockwise one moves
            // right, so reversing the direction mirrors the part.
            data.Add(sliced, Image.FillMethod.Radial360, 0, false, 0.25f, "lower-right quarter");
            data.Add(sliced, Image.FillMethod.Radial360, 1, true, 0.25f, "upper-left quarter");
            data.Add(sliced, Image.FillMethod.Radial360, 1, false, 0.25f, "lower-left quarter");
            data.Add(sliced, Image.FillMethod.Radial360, 2, true, 0.25f, "upper-right quarter");
            data.Add(sliced, Image.FillMethod.Radial360, 2, false, 0.25f, "upper-left quarter");
            data.Add(sliced, Image.FillMethod.Radial360, 3, true, 0.25f, "lower-right quarter");
            data.Add(sliced, Image.FillMethod.Radial360, 3, false, 0.25f, "upper-right quarter");
            // Round the middle of the bottom, left, top and right edges.
            data.Add(sliced, Image.FillMethod.Radial180, 0, true, 0.5f, "left half");
            // The half turn starts along the edge itself. Clockwise from the bottom it begins
            // pointing left and rises, so its first half is the left one; counter-clockwise begins
            // on the right.
            data.Add(sliced, Image.FillMethod.Radial180, 0, false, 0.5f, "right half");
            data.Add(sliced, Image.FillMethod.Radial180, 1, true, 0.5f, "upper half");
            data.Add(sliced, Image.FillMethod.Radial180, 1, false, 0.5f, "lower half");
            data.Add(sliced, Image.FillMethod.Radial180, 2, true, 0.5f, "right half");
            data.Add(sliced, Image.FillMethod.Radial180, 2, false, 0.5f, "left half");
            data.Add(sliced, Image.FillMethod.Radial180, 3, true, 0.5f, "lower half");
            data.Add(sliced, Image.FillMethod.Radial180, 3, false, 0.5f, "upper half");
            // Round the bottom-left, top-left, top-right and bottom-right corners.
            data.Add(sliced, Image.FillMethod.Radial90, 0, true, 0.5f, "half above the rising diagonal");
            // At the bottom-left corner, clockwise starts along the left edge and so covers the
            // side above the diagonal first; counter-clockwise starts along the bottom edge.
            data.Add(sliced, Image.FillMethod.Radial90, 0, false, 0.5f, "half below the rising diagonal");
            data.Add(sliced, Image.FillMethod.Radial90, 1, true, 0.5f, "half above the falling diagonal");
            data.Add(sliced, Image.FillMethod.Radial90, 1, false, 0.5f, "half below the falling diagonal");
            data.Add(sliced, Image.FillMethod.Radial90, 2, true, 0.5f, "half below the rising diagonal");
            data.Add(sliced, Image.FillMethod.Radial90, 2, false, 0.5f, "half above the rising diagonal");
            data.Add(sliced, Image.FillMethod.Radial90, 3, true, 0.5f, "half below the falling diagonal");
            data.Add(sliced, Image.FillMethod.Radial90, 3, false, 0.5f, "half above the falling diagonal");
        }
        return data;
    }

    [Theory]
    [InlineData(Image.FillMethod.Radial360, 0.7f)]
    [InlineData(Image.FillMethod.Radial180, 0.3f)]
    [InlineData(Image.FillMethod.Radial90, 0.85f)]
    public void Radial_fills_cut_the_borders_as_the_rest(Image.FillMethod method, float amount)
    {
        var image = Make<SlicedImage>(BorderedSprite(), new Vector2(200, 100));
        image.Method = method;
        image.FillAmount = amount;
        var vertices = Mesh(image);

        // Every corner stays on the slicing grid's mapping: x -100..-90 draws u 0.5..0.55, and so on.
        Assert.All(vertices, v => Assert.Equal(ExpectedU(v.Position.X), v.Uv0.X, 0.0001f));
        // An uncut image of the same size gives the area to compare with. It is added after the
        // vertices of the first were copied.
        var full = Make<SlicedImage>(BorderedSprite(), new Vector2(200, 100), "full");
        _host.Step();
        // The mapping check above would also pass on an empty or an uncut mesh. These wide bounds
        // rule out both without fixing an exact share.
        Assert.InRange(CoveredArea(image.CanvasRenderer), 0.05f * CoveredArea(full.CanvasRenderer), 0.95f * CoveredArea(full.CanvasRenderer));

        // Three straight pieces, one per column: 10 units onto 0.05, 160 onto 0.3 and 30 onto
        // 0.15. For x = -10 the middle piece gives 0.55 + 80 / 160 * 0.3 = 0.7.
        static float ExpectedU(float x) => x <= -90f ? 0.5f + (x + 100f) / 10f * 0.05f : x <= 70f ? 0.55f + (x + 90f) / 160f * 0.3f : 0.85f + (x - 70f) / 30f * 0.15f;
    }

    [Fact]
    public void A_new_fill_amount_rebuilds_only_that_image_and_rewrites_the_batches_in_place()
    {
        var bar = Make<SlicedImage>(BorderedSprite(), new Vector2(200, 100));
        bar.FillAmount = 0.6f;
        var other = Make<SlicedImage>(BorderedSprite(), new Vector2(200, 100), "other");
        _host.Step();
        // Read after the first frame, so that the initial build is not counted as a change.
        var (barVersion, otherVersion) = (bar.CanvasRenderer.Version, other.CanvasRenderer.Version);
        var builds = _canvas.Batches.BuildCount;

        // The cut moves from x = 20 to x = 30, both inside the stretched middle column (-90 to
        // 70). The mesh keeps its vertex count, so the batches can be rewritten in place; a cut
        // crossing a border would change the count.
        bar.FillAmount = 0.65f;
        _host.Step();

        Assert.NotEqual(barVersion, bar.CanvasRenderer.Version);
        Assert.Equal(otherVersion, other.CanvasRenderer.Version);
        Assert.Equal(builds, _canvas.Batches.BuildCount);
        Assert.Contains(bar.CanvasRenderer.Vertices, v => MathF.Abs(v.Position.X - 30f) < 0.001f);
    }

    [Fact]
    public void Steady_frames_and_a_fill_moving_every_frame_allocate_nothing()
    {
        var bar = Make<SlicedImage>(BorderedSprite(), new Vector2(200, 100));
        bar.FillAmount = 0.5f;
        // Lets first-use work and growing buffers settle before measuring.
        _host.Step(5);

        // The counter covers this thread alone. Nothing between the two readings may allocate, so
        // keep asserts, lambdas and calls to `Mesh` out of the measured stretch.
        var before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step(50);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // A moving fill takes the rebuild path, which the steady frames did not, so it gets its
        // own warm-up.
        for (var i = 0; i < 5; i++)
        {
            bar.FillAmount = 0.3f + i * 0.01f;
            _host.Step();
        }
        before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            // The amount runs from 0.3 to 0.79, which puts the cut between -40 and 58. It stays in
            // the middle column, so the vertex count is constant.
            bar.FillAmount = 0.3f + i * 0.01f;
            _host.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Layouts_name_it_with_the_image_settings()
    {
        // The scene calls the `Method` property "fillMethod"; origin and amount keep their
        // property names.
        _host.LoadScene("""
            { "objects": [ { "name": "Canvas", "components": [ { "type": "RectTransform" }, { "type": "Canvas" } ], "children": [
              { "name": "bar", "components": [ { "type": "RectTransform", "sizeDelta": [200, 100] },
                { "type": "SlicedImage", "fillMethod": "Vertical", "fillOrigin": 1, "fillAmount": 0.25, "color": [0, 1, 0, 1] } ] } ] } ] }
            """);
        var bar = GameObject.Find("Canvas/bar")!.GetComponent<SlicedImage>()!;
        var vertices = Mesh(bar);

        Assert.Equal((Image.FillMethod.Vertical, 1, 0.25f), (bar.Method, bar.FillOrigin, bar.FillAmount));
        // Origin 1 fills from the top: a quarter of 100 units, from 50 down to 25.
        Assert.Equal([25f, 50f], Distinct(vertices, v => v.Position.Y));
        Assert.All(vertices, v => Assert.Equal(new Color32(0, 255, 0, 255), v.Color));
    }

    /// <summary>The different values, those closer than a thousandth taken as one (cuts computed for each cell differ in the last bits).</summary>
    private static float[] Distinct(List<UIVertex> vertices, Func<UIVertex, float> value)
    {
        var distinct = new List<float>();
        // Sorting puts near-equal values side by side, so comparing with the last one kept is
        // enough.
        foreach (var x in vertices.Select(value).Order())
        {
            if (distinct.Count == 0 || x - distinct[^1] > 0.001f)
                distinct.Add(x);
        }
        // Rounding allows exact comparison with short literals; 0.71875 becomes 0.719.
        return [.. distinct.Select(x => MathF.Round(x, 3))];
    }

    /// <summary>
    /// Sums the triangle areas regardless of winding. Overlaps count twice, so they raise the
    /// total.
    /// </summary>
    private static float CoveredArea(CanvasRenderer renderer)
    {
        var (v, i) = (renderer.Vertices, renderer.Indices);
        var area = 0f;
        for (var t = 0; t < i.Count; t += 3)
            area += MathF.Abs(Cross(v[i[t + 1]].Position - v[i[t]].Position, v[i[t + 2]].Position - v[i[t]].Position)) / 2f;
        return area;
    }

    /// <summary>
    /// A point is inside a triangle when it lies on the same side of all three edges. Accepting
    /// either sign handles both windings, and a zero counts as inside, so points on an edge are
    /// covered.
    /// </summary>
    private static bool Covers(CanvasRenderer renderer, Vector2 point)
    {
        var (v, i) = (renderer.Vertices, renderer.Indices);
        for (var t = 0; t < i.Count; t += 3)
        {
            var (a, b, c) = (v[i[t]].Position, v[i[t + 1]].Position, v[i[t + 2]].Position);
            var p = new Vector3(point, 0f);
            var (d1, d2, d3) = (Cross(b - a, p - a), Cross(c - b, p - b), Cross(a - c, p - c));
            var negative = d1 < 0 || d2 < 0 || d3 < 0;
            var positive = d1 > 0 || d2 > 0 || d3 > 0;
            if (!(negative && positive))
                return true;
        }
        return false;
    }

    /// <summary>
    /// The z part of the cross product: twice the signed area of the triangle the two vectors span,
    /// positive when `v` is counter-clockwise from `u`.
    /// </summary>
    private static float Cross(Vector3 u, Vector3 v) => u.X * v.Y - u.Y * v.X;
}
