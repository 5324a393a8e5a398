using System.Numerics;

namespace Corvane.Engine.Physics2D;

/// <summary>
/// Queries against every active and enabled 2D collider of the running world, and the world's gravity. A query
/// walks the world's behaviours, so its cost grows with them: ask once per decision, not per object per frame.
/// </summary>
public static class Physics2DQuery
{
    /// <summary>How far a ray reaches when no distance is given.</summary>
    public const float MaxDistance = 100000f;

    private static readonly Vector2 DefaultGravity = new(0, -9.81f);

    /// <summary>The acceleration every dynamic body takes, scaled by its gravity scale.</summary>
    public static Vector2 Gravity { get; set; } = DefaultGravity;

    /// <summary>The nearest collider the ray meets within <paramref name="distance"/>, or null (also for a zero direction).</summary>
    public static RaycastHit2D? Raycast(Vector2 origin, Vector2 direction, float distance = MaxDistance, Func<Collider2D, bool>? accept = null)
    {
        if (!Cast(origin, direction, distance, accept, startInside: true, ignore: null, out var hit))
            return null;
        var unit = Vector2.Normalize(direction);
        return new RaycastHit2D(hit.Collider, origin + unit * hit.Distance, hit.Normal, hit.Distance, hit.Distance / distance);
    }

    /// <summary>The first collider holding the world point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, Func<Collider2D, bool>? accept = null)
    {
        var world = World.Current;
        for (var i = 0; i < world.BehaviourCount; i++)
        {
            if (world.BehaviourAt(i) is Collider2D collider && collider.OverlapPoint(point) && (accept is null || accept(collider)))
                return collider;
        }
        return null;
    }

    /// <summary>Every collider holding the world point, in the world's order.</summary>
    public static Collider2D[] OverlapPointAll(Vector2 point)
    {
        var found = new List<Collider2D>();
        var world = World.Current;
        for (var i = 0; i < world.BehaviourCount; i++)
        {
            if (world.BehaviourAt(i) is Collider2D collider && collider.OverlapPoint(point))
                found.Add(collider);
        }
        return [.. found];
    }

    internal static void ResetGravity() => Gravity = DefaultGravity;

    /// <summary>What a cast met: the collider, how far along the ray, and the outline's normal there.</summary>
    internal readonly record struct Contact(Collider2D Collider, float Distance, Vector2 Normal);

    /// <summary>The nearest collider the ray meets, without allocating (a character controller casts every move).</summary>
    /// <param name="startInside">Whether a collider holding the origin counts as met at once.</param>
    /// <param name="ignore">An object whose colliders the ray passes through.</param>
    internal static bool Cast(Vector2 origin, Vector2 direction, float distance, Func<Collider2D, bool>? accept, bool startInside, GameObject? ignore,
        out Contact contact)
    {
        contact = default;
        if (direction.LengthSquared() == 0 || !(distance > 0) || !float.IsFinite(distance))
            return false;
        var unit = Vector2.Normalize(direction);
        var end = origin + unit * distance;
        Collider2D? nearest = null;
        var best = float.MaxValue;
        var normal = Vector2.Zero;
        var world = World.Current;
        for (var i = 0; i < world.BehaviourCount; i++)
        {
            if (world.BehaviourAt(i) is not Collider2D { IsActiveAndEnabled: true } collider || collider.GameObject == ignore)
                continue;
            if (accept is not null && !accept(collider))
                continue;
            var from = collider.ToShape(origin);
            if (collider.ContainsLocal(from))
            {
                if (startInside && best > 0)
                    (nearest, best, normal) = (collider, 0f, -unit);
                continue;
            }
            if (collider.CrossLocal(from, collider.ToShape(end), out var t, out var n) && t < best)
                (nearest, best, normal) = (collider, t, collider.ToWorldDirection(n));
        }
        if (nearest is null)
            return false;
        contact = new Contact(nearest, distance * best, normal);
        return true;
    }
}
