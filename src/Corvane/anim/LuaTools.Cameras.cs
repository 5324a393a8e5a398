using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Rendering;

namespace Corvane;

// Conversions between screen, world, viewport and local points.
public static partial class LuaTools
{
    private const string CameraMissing = "Camera is null";

    /// <summary>A screen point in pixels, <paramref name="z"/> away from the camera, in world space.</summary>
    public static void ScreenToWorldPoint(Camera? camera, float x, float y, float z, out float wx, out float wy, out float wz)
        => Split(IsMissing(camera, CameraMissing) ? Vector3.Zero : camera!.ScreenToWorldPoint(new Vector3(x, y, z)), out wx, out wy, out wz);

    /// <summary>A screen point in the local space of <paramref name="tr"/>.</summary>
    public static void ScreenToLocalPoint(Camera? camera, Transform? tr, float x, float y, float z, out float lx, out float ly, out float lz)
    {
        if (IsMissing(tr, "tr is null") || IsMissing(camera, CameraMissing))
        {
            lx = ly = lz = 0f;
            return;
        }
        Split(tr!.InverseTransformPoint(camera!.ScreenToWorldPoint(new Vector3(x, y, z))), out lx, out ly, out lz);
    }

    public static void WorldToScreenPoint(Camera? camera, float x, float y, float z, out float sx, out float sy, out float sz)
        => Split(IsMissing(camera, CameraMissing) ? Vector3.Zero : camera!.WorldToScreenPoint(new Vector3(x, y, z)), out sx, out sy, out sz);

    /// <summary>A world point in viewport space, 0 to 1 across the view.</summary>
    public static void WorldToViewportPoint(Camera? camera, float x, float y, float z, out float vx, out float vy, out float vz)
        => Split(IsMissing(camera, CameraMissing) ? Vector3.Zero : camera!.WorldToViewportPoint(new Vector3(x, y, z)), out vx, out vy, out vz);
}
