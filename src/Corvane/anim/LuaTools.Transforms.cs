/*
 * Moves, scales and converts points for plain transforms, with results handed out as separate
 * floats. Each method checks its transform first, then reads or writes one or two of its
 * properties; getters and point conversions substitute a zero vector when the check fails. The
 * number overloads of the point conversions only build a vector and forward to the vector
 * overloads, which do the check. The two Split overloads at the end serve these getters and the
 * rectangle helpers of the same class, chosen by vector type.
 */
using System.Numerics;
using Corvane.Engine;

namespace Corvane;

// Positions, scales and points of plain transforms, passed as numbers.
public static partial class LuaTools
{
    public static void SetParent(Transform? tr, Transform? parent, Vector3 pos, Vector3 scale)
    {
        // Both objects must be alive and one message covers either. A null parent is refused, so
        // this call cannot detach a transform to the root.
        if (EngineObject.IsNullOrDead(tr) || EngineObject.IsNullOrDead(parent))
        {
            Util.OutputTrace("LuaTools.SetParent Exception, expected transform is null");
            return;
        }
        tr!.SetParent(parent);
        // Local values are relative to the parent, so they are written after the change of parent;
        // written earlier, they would be set against the old parent.
        tr.LocalPosition = pos;
        tr.LocalScale = scale;
    }

    public static void SetLocalPosition(Transform? tr, float x, float y, float z)
    {
        if (!IsMissing(tr, "LuaTools.SetLocalPosition Exception, expected transform is null"))
            tr!.LocalPosition = new Vector3(x, y, z);
    }

    /// <summary>
    /// Relative to the parent, unlike GetPosition: a child at local (1, 0, 0) under an unrotated,
    /// unscaled parent at (5, 0, 0) gives 1, 0, 0 here and 6, 0, 0 there.
    /// </summary>
    public static void GetLocalPosition(Transform? tr, out float x, out float y, out float z)
        => Split(IsMissing(tr, "LuaTools.GetLocalPosition Exception, expected transform is null") ? Vector3.Zero : tr!.LocalPosition, out x, out y, out z);

    public static void SetPosition(Transform? tr, float x, float y, float z)
    {
        if (!IsMissing(tr, "LuaTools.SetPosition Exception, expected transform is null"))
            tr!.Position = new Vector3(x, y, z);
    }

    /// <summary>
    /// A missing transform reads as the world origin, so a caller that must tell the two apart has
    /// to test the transform itself.
    /// </summary>
    public static void GetPosition(Transform? tr, out float x, out float y, out float z)
        => Split(IsMissing(tr, "LuaTools.GetPosition Exception, expected transform is null") ? Vector3.Zero : tr!.Position, out x, out y, out z);

    public static void SetLocalScale(Transform? tr, float x, float y, float z)
    {
        if (!IsMissing(tr, "LuaTools.SetScale Exception, expected transform is null"))
            tr!.LocalScale = new Vector3(x, y, z);
    }

    public static void GetLocalScale(Transform? tr, out float x, out float y, out float z)
        => Split(IsMissing(tr, "LuaTools.GetScale Exception, expected transform is null") ? Vector3.Zero : tr!.LocalScale, out x, out y, out z);

    /// <summary>
    /// One check guards both writes, so a missing transform is traced once and neither value is
    /// applied alone.
    /// </summary>
    public static void SetLocalPosAndScale(Transform? tr, Vector3 pos, Vector3 scale)
    {
        if (IsMissing(tr, "LuaTools.SetLocalPosAndScale Exception, expected transform is null"))
            return;
        tr!.LocalPosition = pos;
        tr.LocalScale = scale;
    }

    public static void SetWorldPosAndScale(Transform? tr, Vector3 pos, Vector3 scale)
    {
        if (IsMissing(tr, "LuaTools.SetWorldPosAndScale Exception, expected transform is null"))
            return;
        tr!.Position = pos;
        // Only the position is in world space; the scale stays relative to the parent. Scale 1
        // under a parent of scale 2 still shows at twice the size.
        tr.LocalScale = scale;
    }

    /// <summary>A point of <paramref name="tr"/>'s local space in world space.</summary>
    public static void TransformPoint(Transform? tr, Vector3 position, out float x, out float y, out float z)
        => Split(IsMissing(tr, "LuaTools.TransformPoint Exception, expected transform is null") ? Vector3.Zero : tr!.TransformPoint(position), out x, out y, out z);

    /// <summary>
    /// Does no check of its own: the vector overload traces a missing transform, so adding a check
    /// here would trace it twice.
    /// </summary>
    public static void TransformPoint(Transform? tr, float px, float py, float pz, out float x, out float y, out float z)
        => TransformPoint(tr, new Vector3(px, py, pz), out x, out y, out z);

    /// <summary>A world point in <paramref name="tr"/>'s local space.</summary>
    public static void InverseTransformPoint(Transform? tr, Vector3 position, out float x, out float y, out float z)
        => Split(IsMissing(tr, "LuaTools.InverseTransformPoint Exception, expected transform is null") ? Vector3.Zero : tr!.InverseTransformPoint(position), out x, out y, out z);

    /// <summary>
    /// Undoes TransformPoint for the same transform, apart from rounding, as long as no scale axis
    /// is 0 and the transform has not moved in between.
    /// </summary>
    public static void InverseTransformPoint(Transform? tr, float px, float py, float pz, out float x, out float y, out float z)
        => InverseTransformPoint(tr, new Vector3(px, py, pz), out x, out y, out z);

    /// <summary>
    /// Out parameters must be assigned on every path; routing each getter through here lets it stay
    /// a single expression, with the zero vector covering the missing case.
    /// </summary>
    private static void Split(Vector3 v, out float x, out float y, out float z)
    {
        x = v.X;
        y = v.Y;
        z = v.Z;
    }

    /// <summary>
    /// Takes the two-component values of the rectangle helpers: sizes, anchors and anchored
    /// positions.
    /// </summary>
    private static void Split(Vector2 v, out float x, out float y)
    {
        x = v.X;
        y = v.Y;
    }
}
