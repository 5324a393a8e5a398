/*
 * Checks the scene-wide queries of Physics2DQuery: which collider a ray or point finds, what the
 * hit reports, and what is left out. The tests place boxes with the Box helper and query straight
 * away, without stepping the host. The expected numbers rely on a box being 1 by 1 by default, so
 * one at x = 10 has its near face at 9.5.
 */
using System.Numerics;
using Corvane.Engine.Physics2D;
using Corvane.Engine.Testing;

namespace Corvane.Engine.Tests.Physics2D;

public sealed class Physics2DQueryTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private static BoxCollider2D Box(string name, float x, float y = 0)
    {
        var holder = new GameObject(name);
        holder.Transform.Position = new Vector3(x, y, 0);
        return holder.AddComponent<BoxCollider2D>();
    }

    [Fact]
    public void A_ray_meets_the_nearest_collider_within_its_reach()
    {
        // The farther box is created first, so a search that just took the first match would
        // return the wrong one.
        Box("far", 20);
        var near = Box("near", 10);

        // The direction is three units long, yet the box is found as usual; the reach is given by
        // the last argument.
        Assert.Same(near, Physics2DQuery.Raycast(Vector2.Zero, new Vector2(3, 0), 50)!.Collider);
        // The face at 9.5 is just beyond a reach of 9.
        Assert.Null(Physics2DQuery.Raycast(Vector2.Zero, Vector2.UnitX, 9));
        Assert.Null(Physics2DQuery.Raycast(Vector2.Zero, -Vector2.UnitX, 50));
        Assert.Null(Physics2DQuery.Raycast(Vector2.Zero, Vector2.Zero, 50));
    }

    [Fact]
    public void The_fraction_and_distance_measure_the_world_even_on_a_scaled_and_turned_object()
    {
        var box = Box("box", 10);
        box.Transform.LocalScale = new Vector3(4, 1, 1);
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);

        // Turned a quarter, the box is 1 wide along X and 4 tall along Y.
        var hit = Physics2DQuery.Raycast(Vector2.Zero, Vector2.UnitX, 20)!;

        Assert.Equal(9.5f, hit.Distance, 0.001f);
        // The fraction is the share of the ray's full length: 9.5 / 20 = 0.475.
        Assert.Equal(9.5f / 20, hit.Fraction, 0.001f);
        Assert.Equal(-1f, hit.Normal.X, 0.001f);
        // The turned box reaches 2 up from its centre, so a ray at 1.9 hits and one at 2.1 passes
        // over.
        Assert.NotNull(Physics2DQuery.Raycast(new Vector2(0, 1.9f), Vector2.UnitX, 20));
        Assert.Null(Physics2DQuery.Raycast(new Vector2(0, 2.1f), Vector2.UnitX, 20));
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_meets_it_at_once()
    {
        var box = Box("box", 0);

        var hit = Physics2DQuery.Raycast(Vector2.Zero, Vector2.UnitY, 5)!;

        Assert.Same(box, hit.Collider);
        Assert.Equal(0f, hit.Distance);
        // With no face crossed, the normal is the ray's direction reversed.
        Assert.Equal(-Vector2.UnitY, hit.Normal);
    }

    [Fact]
    public void A_filter_and_a_disabled_or_inactive_collider_leave_it_out()
    {
        var near = Box("near", 10);
        var far = Box("far", 20);

        Assert.Same(far, Physics2DQuery.Raycast(Vector2.Zero, Vector2.UnitX, 50, c => c != near)!.Collider);
        near.Enabled = false;
        Assert.Same(far, Physics2DQuery.Raycast(Vector2.Zero, Vector2.UnitX, 50)!.Collider);
        // The exclusions build up: the near box is still disabled, so hiding the far one leaves
        // nothing to hit.
        far.GameObject.SetActive(false);
        Assert.Null(Physics2DQuery.Raycast(Vector2.Zero, Vector2.UnitX, 50));
    }

    [Fact]
    public void Point_queries_find_the_colliders_holding_the_point()
    {
        var a = Box("a", 0);
        var b = Box("b", 0.4f);
        Box("c", 5);

        // Box a covers x from -0.5 to 0.5 and box b from -0.1 to 0.9, so 0.2 is in both. The order
        // of the result is part of the check.
        Assert.Equal([a, b], Physics2DQuery.OverlapPointAll(new Vector2(0.2f, 0)));
        Assert.Same(a, Physics2DQuery.OverlapPoint(new Vector2(0.2f, 0)));
        Assert.Same(b, Physics2DQuery.OverlapPoint(new Vector2(0.2f, 0), c => c.GameObject.Name == "b"));
        Assert.Null(Physics2DQuery.OverlapPoint(new Vector2(2.5f, 0)));
    }
}
