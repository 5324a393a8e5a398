/*
 * Converts points between world, viewport and screen space, using the camera's matrices, lens
 * settings and pixel size. Viewport space is the hub: screen conversions only scale by the pixel
 * size, and world conversions pass through camera space. In all of them z stays the distance along
 * the camera's forward axis, not a clip-space depth.
 */
using System.Numerics;

namespace Corvane.Engine.Rendering;

public sealed partial class Camera
{
    /// <summary>(0,0) bottom left to (1,1) top right; z is the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        // In perspective clip.W equals view.Z, so points behind the camera get a negative w and
        // come out mirrored; callers can tell by the negative z.
        var w = Orthographic ? 1f : clip.W;
        // A point in the camera's own plane would divide by zero; the tiny divisor keeps 0/0 from
        // giving NaN.
        if (w == 0f)
            w = float.Epsilon;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, view.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        Matrix4x4.Invert(WorldToCameraMatrix, out var cameraToWorld);
        var view = ViewportToCameraPoint(viewport);
        return Vector3.Transform(view, cameraToWorld);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>
    /// A zero-sized target maps to 0 instead of dividing by zero.
    /// </summary>
    public Vector3 ScreenToViewportPoint(Vector3 screen)
        => new(PixelWidth > 0 ? screen.X / PixelWidth : 0f, PixelHeight > 0 ? screen.Y / PixelHeight : 0f, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    /// <summary>The ray from the near plane through a screen point, in world space.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var viewport = ScreenToViewportPoint(screen);
        var near = ViewportToWorldPoint(viewport with { Z = NearClipPlane });
        var far = ViewportToWorldPoint(viewport with { Z = FarClipPlane });
        return new Ray(near, Vector3.Normalize(far - near));
    }

    private Vector3 ViewportToCameraPoint(Vector3 viewport)
    {
        var ndcX = viewport.X * 2f - 1f;
        var ndcY = viewport.Y * 2f - 1f;
        if (Orthographic)
            return new Vector3(ndcX * OrthographicSize * Aspect, ndcY * OrthographicSize, viewport.Z);
        // Dividing by 360 halves the angle while converting to radians. At 60 degrees and z = 10,
        // halfHeight is tan(30°) × 10, about 5.77, so viewport y = 1 gives y = 5.77. At z = 0
        // every viewport point collapses onto the camera.
        var halfHeight = MathF.Tan(FieldOfView * MathF.PI / 360f) * viewport.Z;
        return new Vector3(ndcX * halfHeight * Aspect, ndcY * halfHeight, viewport.Z);
    }
}
