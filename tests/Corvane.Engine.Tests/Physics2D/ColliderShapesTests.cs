/*
 * Checks five collider types, with the capsule both upright and lying, against hand-worked points
 * and rays. Make builds one shape centred at (10, 0), and the theories then query it through
 * OverlapPoint or through a ray from the world origin. All expected numbers depend on that centre
 * and on the sizes set in Make, so changing either means working out the inline data again.
 */
using System.Numerics;
using Corvane.Engine.Physics2D;
using Corvane.Engine.Testing;

namespace Corvane.Engine.Tests.Physics2D;

/// <summary>Each collider's inside and outline, seen through point and ray queries.</summary>
public sealed class ColliderShapesTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The name must be one of the switch's cases, since any other adds no collider. The shapes'
    /// own points are relative to the object, so they end up shifted by 10 along X.
    /// </summary>
    private static Collider2D Make(string shape)
    {
        var holder = new GameObject(shape);
        holder.Transform.Position = new Vector3(10, 0, 0);
        switch (shape)
        {
            case "box":
                holder.AddComponent<BoxCollider2D>().Size = new Vector2(4, 2);
                break;
            case "circle":
                holder.AddComponent<CircleCollider2D>().Radius = 1;
                break;
            case "capsule":
                var capsule = holder.AddComponent<CapsuleCollider2D>();
                // Width 2 gives end circles of radius 1, centred at (10, 2) and (10, -2). The
                // point (10.9, 2.9) is 0.9 off on both axes, about 1.27 away, and so outside.
                capsule.Size = new Vector2(2, 6);
                break;
            case "lying capsule":
                var lying = holder.AddComponent<CapsuleCollider2D>();
                (lying.Size, lying.Direction) = (new Vector2(6, 2), CapsuleDirection2D.Horizontal);
                break;
            case "edge":
                holder.AddComponent<EdgeCollider2D>().Points = [new(0, -3), new(0, 3)];
                break;
            case "polygon":
                // The left side climbs from (9, -1) to (10, 2), so at y = 0 it is a third of the
                // way along, at x = 9.333.
                holder.AddComponent<PolygonCollider2D>().Points = [new(-1, -1), new(1, -1), new(0, 2)];
                break;
        }
        // Asking for the base type finds whichever collider the switch added.
        return holder.GetComponent<Collider2D>()!;
    }

    [Theory]
    [InlineData("box", 11.9f, 0.9f, true)]
    [InlineData("box", 12.1f, 0f, false)]
    [InlineData("box", 10f, 1.1f, false)]
    [InlineData("circle", 10.7f, 0.7f, true)]
    [InlineData("circle", 10.8f, 0.8f, false)]  // inside the square around it, outside the circle
    [InlineData("capsule", 10f, 2.9f, true)]    // in the top end circle
    [InlineData("capsule", 10.9f, 2.9f, false)] // outside that circle, inside its bounding box
    [InlineData("capsule", 10.9f, 1.5f, true)]  // in the straight middle
    [InlineData("lying capsule", 12.9f, 0f, true)]
    [InlineData("lying capsule", 12.9f, 0.9f, false)]
    [InlineData("edge", 10f, 0f, false)]        // a line has no inside
    [InlineData("polygon", 10f, 1.5f, true)]
    [InlineData("polygon", 10.9f, 1.5f, false)]
    public void A_point_is_inside_only_within_the_shape(string shape, float x, float y, bool inside) =>
        Assert.Equal(inside, Make(shape).OverlapPoint(new Vector2(x, y)));

    [Theory]
    [InlineData("box", 8f)]       // the left side at x = 8
    [InlineData("circle", 9f)]
    [InlineData("capsule", 9f)]
    [InlineData("lying capsule", 7f)]
    [InlineData("edge", 10f)]
    [InlineData("polygon", 9.333f)] // the slanted left side at y = 0
    public void A_ray_from_the_left_meets_the_outline_facing_back(string shape, float expectedX)
    {
        Make(shape);

        var hit = Physics2DQuery.Raycast(new Vector2(0, 0), Vector2.UnitX, 50);

        Assert.NotNull(hit);
        Assert.Equal(expectedX, hit.Point.X, 0.01f);
        // The ray starts at x = 0 and runs along X, so the distance equals the hit's X coordinate.
        Assert.Equal(expectedX, hit.Distance, 0.01f);
        // The normal points against the ray. This holds for the edge too, which has no inside to
        // tell its two faces apart.
        Assert.True(hit.Normal.X < 0, "normal " + hit.Normal);
        Assert.Equal(1f, hit.Normal.Length(), 0.001f);
    }
}
