/*
 * Checks the meshes an image produces when drawn simple, sliced, filled or without a sprite.
 * `MakeImage` puts one image on a new canvas, the test sets its mode, and `Mesh` steps a frame and
 * returns the vertices drawn. Positions are relative to the centre of the rectangle. Filled shapes
 * are judged by the area of their triangles, so those tests do not depend on how the mesh is
 * divided.
 */
using System.Numerics;
using Corvane.Engine.Rendering;
using Corvane.Engine.Testing;
using Corvane.Engine.UI;

namespace Corvane.Engine.Tests.Ui.Graphics;

public sealed class ImageTests : IDisposable
{
    private readonly TestHost _host = new(800, 600);

    public void Dispose() => _host.Dispose();

    // A 100 x 100 texel sprite in the upper-right quarter of a 200 x 200 texture, 100 pixels per unit.
    private static Sprite QuarterSprite(Vector4 border = default)
        => Sprite.Create(new Texture2D(200, 200), new Rect(100, 100, 100, 100), new Vector2(0.5f, 0.5f), 100f, border);

    private static Image MakeImage(Sprite? sprite, Vector2 size)
    {
        var canvas = UiBuilder.Canvas();
        var image = UiBuilder.Add<Image>(canvas.Transform, "image", size);
        image.Sprite = sprite;
        return image;
    }

    /// <summary>
    /// Settings take effect in the mesh at the next frame, so set them before calling this. The
    /// result is a copy and keeps its values through later rebuilds.
    /// </summary>
    private List<UIVertex> Mesh(Image image)
    {
        _host.Step();
        return [.. image.CanvasRenderer.Vertices];
    }

    [Fact]
    public void SimpleImageIsOneQuadOverTheRectWithTheSpriteCoordinates()
    {
        var image = MakeImage(QuarterSprite(), new Vector2(40, 20));
        var vertices = Mesh(image);

        Assert.Equal(4, vertices.Count);
        Assert.Equal([0, 1, 2, 2, 3, 0], image.CanvasRenderer.Indices);
        Assert.Equal(new Vector3(-20, -10, 0), vertices[0].Position);
        Assert.Equal(new Vector3(20, 10, 0), vertices[2].Position);
        // The sprite starts at texel 100 of 200, so its coordinates run from 0.5 to 1 rather than
        // from 0.
        Assert.Equal(new Vector2(0.5f, 0.5f), vertices[0].Uv0);
        Assert.Equal(new Vector2(1f, 1f), vertices[2].Uv0);
        Assert.Same(image.Sprite!.Texture, image.CanvasRenderer.Texture);
    }

    [Fact]
    public void PreserveAspectShrinksTheQuadToTheSpriteShape()
    {
        var image = MakeImage(QuarterSprite(), new Vector2(40, 20));
        image.PreserveAspect = true;
        var vertices = Mesh(image);
        // The sprite is square, so in a 40 x 20 rectangle it is limited by the height: a centred
        // 20 x 20 quad, reaching 10 each way.
        Assert.Equal(new Vector3(-10, -10, 0), vertices[0].Position);
        Assert.Equal(new Vector3(10, 10, 0), vertices[2].Position);
    }

    [Fact]
    public void SlicedImageKeepsBordersAndStretchesTheMiddle()
    {
        // Borders left 10, bottom 20, right 30, top 40 texels; one texel is one canvas unit here.
        var image = MakeImage(QuarterSprite(new Vector4(10, 20, 30, 40)), new Vector2(200, 100));
        image.Type = Image.ImageType.Sliced;
        var vertices = Mesh(image);

        // Nine cells with four vertices each, not shared between neighbours, and six indices per
        // cell.
        Assert.Equal(36, vertices.Count);
        Assert.Equal(54, image.CanvasRenderer.Indices.Count);
        var xs = vertices.Select(v => v.Position.X).Distinct().Order().ToArray();
        var ys = vertices.Select(v => v.Position.Y).Distinct().Order().ToArray();
        // Across, -100 + 10 = -90 and 100 - 30 = 70; upwards, -50 + 20 = -30 and 50 - 40 = 10.
        Assert.Equal([-100f, -90f, 70f, 100f], xs);
        Assert.Equal([-50f, -30f, 10f, 50f], ys);
        var us = vertices.Select(v => v.Uv0.X).Distinct().Order().ToArray();
        var vs = vertices.Select(v => v.Uv0.Y).Distinct().Order().ToArray();
        // The borders in texture space: (100 + 10) / 200 = 0.55 and (200 - 30) / 200 = 0.85. The
        // rows follow in the same way.
        Assert.Equal([0.5f, 0.55f, 0.85f, 1f], us);
        Assert.Equal([0.5f, 0.6f, 0.8f, 1f], vs);

        image.FillCenter = false;
        // Leaving out the middle cell removes its four vertices.
        Assert.Equal(32, Mesh(image).Count);
    }

    [Fact]
    public void SlicedBordersShrinkWhenTheRectIsSmallerThanThem()
    {
        var image = MakeImage(QuarterSprite(new Vector4(30, 0, 10, 0)), new Vector2(20, 100));
        image.Type = Image.ImageType.Sliced;
        var xs = Mesh(image).Select(v => v.Position.X).Distinct().Order().ToArray();
        // Borders of 30 and 10 need 40 units but have 20, so both are halved to 15 and 5. They
        // meet at -10 + 15 = 5, which leaves the middle column no width and only three distinct
        // edges.
        Assert.Equal([-10f, 5f, 10f], xs);
    }

    [Theory]
    [InlineData(Image.FillMethod.Radial360, 0.25f, 0.25f)]
    [InlineData(Image.FillMethod.Radial360, 0.5f, 0.5f)]
    [InlineData(Image.FillMethod.Radial360, 0.75f, 0.75f)]
    [InlineData(Image.FillMethod.Radial360, 1f, 1f)]
    [InlineData(Image.FillMethod.Radial180, 0.5f, 0.5f)]
    [InlineData(Image.FillMethod.Radial90, 0.5f, 0.5f)]
    [InlineData(Image.FillMethod.Horizontal, 0.3f, 0.3f)]
    [InlineData(Image.FillMethod.Vertical, 0.6f, 0.6f)]
    [InlineData(Image.FillMethod.Radial360, 0f, 0f)]
    public void FilledImageCoversTheFilledShareOfASquare(Image.FillMethod method, float amount, float coveredShare)
    {
        var image = MakeImage(QuarterSprite(), new Vector2(100, 100));
        image.Type = Image.ImageType.Filled;
        image.Method = method;
        image.FillAmount = amount;
        _host.Step();
        // The share is taken of 100 x 100 units, so a quarter fill must cover 2500. An amount of
        // zero must give no area at all.
        Assert.Equal(coveredShare * 100 * 100, TriangleArea(image.CanvasRenderer), 1);
    }

    [Fact]
    public void RadialFillFromTheBottomClockwiseCoversTheLowerLeftQuarterFirst()
    {
        var image = MakeImage(QuarterSprite(), new Vector2(100, 100));
        image.Type = Image.ImageType.Filled;
        image.Method = Image.FillMethod.Radial360;
        image.FillOrigin = 0;
        image.FillClockwise = true;
        image.FillAmount = 0.25f;
        var vertices = Mesh(image);
        // Clockwise from the bottom edge's middle, the first quarter sweeps over the left-bottom corner.
        Assert.All(vertices, v => Assert.True(v.Position.X <= 0.001f, $"{v.Position} is right of the centre"));
    }

    [Fact]
    public void NativeSizeIsTheSpriteSizeInCanvasUnits()
    {
        var image = MakeImage(QuarterSprite(), new Vector2(7, 7));
        image.SetNativeSize();
        // The size is the sprite's 100 texels, whatever the rectangle was before; its 7 x 7 is
        // overwritten.
        Assert.Equal(new Vector2(100, 100), image.RectTransform.SizeDelta);
        Assert.Equal(100f, image.PreferredWidth);
    }

    [Fact]
    public void WithoutSpriteTheImageIsAPlainColouredQuad()
    {
        var image = MakeImage(null, new Vector2(10, 10));
        image.Color = Color.Red;
        var vertices = Mesh(image);
        Assert.Equal(4, vertices.Count);
        Assert.All(vertices, v => Assert.Equal(new Color32(255, 0, 0, 255), v.Color));
        // With no sprite the coordinates span the full 0 to 1 range.
        Assert.Equal(new Vector2(1, 1), vertices[2].Uv0);
    }

    /// <summary>
    /// Adds half the cross product of two sides of each triangle. The absolute value makes winding
    /// irrelevant, and overlapping triangles count twice, so an overlap shows up as too large an
    /// area.
    /// </summary>
    private static float TriangleArea(CanvasRenderer renderer)
    {
        var v = renderer.Vertices;
        var i = renderer.Indices;
        var area = 0f;
        for (var t = 0; t < i.Count; t += 3)
        {
            var a = v[i[t]].Position;
            var b = v[i[t + 1]].Position;
            var c = v[i[t + 2]].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
        }
        return area;
    }
}
