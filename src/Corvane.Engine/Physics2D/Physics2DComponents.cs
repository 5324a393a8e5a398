using System.Numerics;
using System.Text.Json;
using Corvane.Engine.UI;

namespace Corvane.Engine.Physics2D;

/// <summary>Reads 2D collider settings in scene and template files: "points" as [[x, y], ...] and "offset" as [x, y].</summary>
internal static class Physics2DComponents
{
    internal static void ReadPolygonCollider(PolygonCollider2D collider, JsonElement e)
    {
        UiJson.Vector2(e, "offset", v => collider.Offset = v);
        if (!e.TryGetProperty("points", out var points))
            return;
        if (points.ValueKind != JsonValueKind.Array)
            throw new FormatException($"\"points\" must be an array of [x, y] pairs, not {points.GetRawText()}");
        var read = new Vector2[points.GetArrayLength()];
        var i = 0;
        foreach (var point in points.EnumerateArray())
        {
            if (point.ValueKind != JsonValueKind.Array || point.GetArrayLength() != 2
                || point[0].ValueKind != JsonValueKind.Number || point[1].ValueKind != JsonValueKind.Number)
                throw new FormatException($"\"points\" must be an array of [x, y] pairs, not {points.GetRawText()}");
            read[i++] = new Vector2(point[0].GetSingle(), point[1].GetSingle());
        }
        collider.Points = read;
    }
}
