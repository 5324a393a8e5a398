using System.Numerics;

namespace Corvane.Engine.Physics2D;

/// <summary>Where a ray first met a collider. A ray that starts inside a collider meets it at its start, facing back.</summary>
public sealed class RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
        Fraction = fraction;
    }

    public Collider2D Collider { get; }

    public Vector2 Point { get; }

    /// <summary>The outline's outward direction at <see cref="Point"/>, unit length.</summary>
    public Vector2 Normal { get; }

    public float Distance { get; }

    /// <summary>How far along the ray's length the hit lies, 0 to 1.</summary>
    public float Fraction { get; }
}
