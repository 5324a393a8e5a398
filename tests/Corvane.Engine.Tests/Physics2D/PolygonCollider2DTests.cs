/*
 * Checks PolygonCollider2D with point queries: concave outlines, the effect of transform and
 * offset, shapes without an area, ownership of the point array, and loading from scene text. The
 * Collider helper leaves its object at the origin, so outline points and world points are the same
 * until a test moves the object. In the transform test each step builds on the placement left by
 * the one before.
 */
using System.Numerics;
using Corvane.Engine.Physics2D;
using Corvane.Engine.Testing;

namespace Corvane.Engine.Tests.Physics2D;

public sealed class PolygonCollider2DTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private static PolygonCollider2D Collider(params Vector2[] points)
    {
        var collider = new GameObject("shape").AddComponent<PolygonCollider2D>();
        collider.Points = points;
        return collider;
    }

    // An L shape: the notch at the top right is outside.
    private static readonly Vector2[] LShape = [new(0, 0), new(4, 0), new(4, 2), new(2, 2), new(2, 4), new(0, 4)];

    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(3f, 1f, true)]
    [InlineData(1f, 3f, true)]
    [InlineData(3f, 3f, false)]  // in the notch
    [InlineData(-1f, 1f, false)]
    [InlineData(5f, 1f, false)]
    [InlineData(1f, 5f, false)]
    public void A_point_overlaps_only_inside_the_outline_concave_corners_included(float x, float y, bool inside)
    {
        Assert.Equal(inside, Collider(LShape).OverlapPoint(new Vector2(x, y)));
        // The same outline in the opposite winding, which must give the same answer.
        Assert.Equal(inside, Collider([.. LShape.Reverse()]).OverlapPoint(new Vector2(x, y)));
    }

    [Fact]
    public void The_shape_follows_its_object_and_offset()
    {
        var collider = Collider(new(-1, -1), new(1, -1), new(1, 1), new(-1, 1));
        collider.Transform.Position = new Vector3(10, 5, 3);
        collider.Transform.LocalScale = new Vector3(2, 1, 1);

        // The square is 2 wide; doubled along X and moved, it covers x from 8 to 12 and y from 4
        // to 6. The object's Z of 3 plays no part.
        Assert.True(collider.OverlapPoint(new Vector2(11.5f, 5.5f)));
        Assert.False(collider.OverlapPoint(new Vector2(0.5f, 0.5f)));

        collider.Offset = new Vector2(1, 0);
        // The offset is scaled with the object, so 1 becomes 2 and the shape now covers x from 10
        // to 14.
        Assert.True(collider.OverlapPoint(new Vector2(13.5f, 5f)));
        Assert.False(collider.OverlapPoint(new Vector2(9.5f, 5f)));

        collider.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        // The quarter turn swings the offset upwards as well: the centre goes from (12, 5) to (10,
        // 7), and the shape covers x from 9 to 11 and y from 5 to 9.
        Assert.True(collider.OverlapPoint(new Vector2(10f, 7.5f)));
        Assert.False(collider.OverlapPoint(new Vector2(13.5f, 5f)));
    }

    [Fact]
    public void A_disabled_collider_or_one_without_an_area_overlaps_nothing()
    {
        var collider = Collider(LShape);
        collider.Enabled = false;
        Assert.False(collider.OverlapPoint(new Vector2(1, 1)));

        var line = Collider(new(0, 0), new(4, 4));
        // The point lies exactly on the segment, but two points enclose no area.
        Assert.False(line.OverlapPoint(new Vector2(2, 2)));
    }

    [Fact]
    public void The_points_are_copied_in_and_out()
    {
        Vector2[] points = [new(0, 0), new(2, 0), new(0, 2)];
        var collider = Collider(points);
        points[1] = new Vector2(100, 0);
        // Writes into the array that the getter returned, while the line above changes the one
        // that was passed in. Neither may reach the collider's own points.
        collider.Points[2] = new Vector2(0, 100);

        Assert.Equal([new(0, 0), new(2, 0), new(0, 2)], collider.Points);
    }

    [Fact]
    public void Scene_files_give_the_points_and_offset()
    {
        _host.LoadScene("""
            { "objects": [ { "name": "Hit", "components": [
                { "type": "PolygonCollider2D", "points": [[0, 0], [4, 0], [0, 4]], "offset": [1, 1] } ] } ] }
            """);

        var collider = GameObject.Find("Hit")!.GetComponent<PolygonCollider2D>()!;
        Assert.Equal([new(0, 0), new(4, 0), new(0, 4)], collider.Points);
        Assert.Equal(new Vector2(1, 1), collider.Offset);
        // The offset moves the triangle's corners to (1, 1), (5, 1) and (1, 5), so (2, 2) is
        // inside. The point tested next would be inside only if the offset were ignored.
        Assert.True(collider.OverlapPoint(new Vector2(2, 2)));
        Assert.False(collider.OverlapPoint(new Vector2(0.5f, 0.5f)));
    }
}
