/*
 * Copies settings from a component's JSON element onto a live 2D physics component. The collider
 * readers first pass through ReadCollider for the settings colliders share, then read what their
 * own shape adds; the body and controller readers stand alone. Scalar and vector values go through
 * UiJson with a setter callback, while point lists are parsed here by Points, which rejects
 * malformed input with a FormatException. No state is kept between calls.
 */
using System.Numerics;
using System.Text.Json;
using Corvane.Engine.UI;

namespace Corvane.Engine.Physics2D;

/// <summary>
/// Reads 2D physics settings in scene and template files: every collider's "offset" as [x, y] and "isTrigger";
/// "size" [w, h], "radius", "direction" ("Vertical" or "Horizontal") and "points" as [[x, y], ...] by shape;
/// a body's "velocity", "gravityScale" and "isKinematic"; a controller's "radius" and "skinWidth".
/// </summary>
internal static class Physics2DComponents
{
    internal static void ReadPolygonCollider(PolygonCollider2D collider, JsonElement e)
    {
        ReadCollider(collider, e);
        // Null means the element has no "points", so the collider keeps the outline it already
        // has. An empty array is not null: it replaces the outline with zero points, and a polygon
        // with fewer than three is never hit.
        if (Points(e) is { } points)
            collider.Points = points;
    }

    internal static void ReadEdgeCollider(EdgeCollider2D collider, JsonElement e)
    {
        ReadCollider(collider, e);
        // As with polygons, a missing list keeps the current line, by default from (-0.5, 0) to
        // (0.5, 0). A list of fewer than two points is accepted, but leaves nothing for a ray to
        // cross.
        if (Points(e) is { } points)
            collider.Points = points;
    }

    internal static void ReadBoxCollider(BoxCollider2D collider, JsonElement e)
    {
        ReadCollider(collider, e);
        UiJson.Vector2(e, "size", v => collider.Size = v);
    }

    internal static void ReadCircleCollider(CircleCollider2D collider, JsonElement e)
    {
        ReadCollider(collider, e);
        UiJson.Float(e, "radius", v => collider.Radius = v);
    }

    internal static void ReadCapsuleCollider(CapsuleCollider2D collider, JsonElement e)
    {
        ReadCollider(collider, e);
        UiJson.Vector2(e, "size", v => collider.Size = v);
        UiJson.Enum<CapsuleDirection2D>(e, "direction", v => collider.Direction = v);
    }

    internal static void ReadRigidbody(Rigidbody2D body, JsonElement e)
    {
        UiJson.Vector2(e, "velocity", v => body.Velocity = v);
        UiJson.Float(e, "gravityScale", v => body.GravityScale = v);
        UiJson.Bool(e, "isKinematic", v => body.IsKinematic = v);
    }

    internal static void ReadCharacterController(CharacterController2D controller, JsonElement e)
    {
        UiJson.Float(e, "radius", v => controller.Radius = v);
        UiJson.Float(e, "skinWidth", v => controller.SkinWidth = v);
    }

    private static void ReadCollider(Collider2D collider, JsonElement e)
    {
        UiJson.Vector2(e, "offset", v => collider.Offset = v);
        UiJson.Bool(e, "isTrigger", v => collider.IsTrigger = v);
    }

    /// <summary>
    /// Returns null only when the property is absent; an explicit JSON null fails the array check
    /// below and throws.
    /// </summary>
    private static Vector2[]? Points(JsonElement e)
    {
        if (!e.TryGetProperty("points", out var points))
            return null;
        if (points.ValueKind != JsonValueKind.Array)
            throw new FormatException($"\"points\" must be an array of [x, y] pairs, not {points.GetRawText()}");
        var read = new Vector2[points.GetArrayLength()];
        var i = 0;
        foreach (var point in points.EnumerateArray())
        {
            // The order matters: the array check must precede GetArrayLength, and the length check
            // must precede indexing, or a bad entry would raise a different exception than the
            // FormatException. [1, 2, 3] and ["1", 2] both end here.
            if (point.ValueKind != JsonValueKind.Array || point.GetArrayLength() != 2
                || point[0].ValueKind != JsonValueKind.Number || point[1].ValueKind != JsonValueKind.Number)
                throw new FormatException($"\"points\" must be an array of [x, y] pairs, not {points.GetRawText()}");
            read[i++] = new Vector2(point[0].GetSingle(), point[1].GetSingle());
        }
        return read;
    }
}
