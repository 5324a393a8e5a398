using System.Numerics;
using Corvane.Engine.Rendering;

namespace Corvane.Engine.UI;

/// <summary>Screen-point conversions for rectangles, through a camera or (camera null) for screen overlays.</summary>
public static class RectTransformUtility
{
    /// <summary>The ray a screen point casts: straight into the screen for overlays, from the camera otherwise.</summary>
    public static Ray ScreenPointToRay(Camera? camera, Vector2 screenPoint)
        => camera is null
            ? new Ray(new Vector3(screenPoint, -100f), Vector3.UnitZ)
            : camera.ScreenPointToRay(new Vector3(screenPoint, 0f));

    /// <summary>Where the screen point meets the rectangle's plane, in world space; false when the ray runs parallel to it.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        var ray = ScreenPointToRay(camera, screenPoint);
        var normal = Vector3.Transform(Vector3.UnitZ, rect.Rotation);
        var origin = rect.Position;
        var denominator = Vector3.Dot(ray.Direction, normal);
        if (MathF.Abs(denominator) < 1e-6f)
        {
            worldPoint = default;
            return false;
        }
        var distance = Vector3.Dot(origin - ray.Origin, normal) / denominator;
        worldPoint = ray.GetPoint(distance);
        return true;
    }

    /// <summary>The screen point in the rectangle's local space (the pivot at the origin).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world))
        {
            localPoint = default;
            return false;
        }
        var local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera)
        => ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.Rect.Contains(local);

    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint)
        => camera is null ? new Vector2(worldPoint.X, worldPoint.Y) : new Vector2(camera.WorldToScreenPoint(worldPoint).X, camera.WorldToScreenPoint(worldPoint).Y);
}
