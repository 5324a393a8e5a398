/*
 * Lets callers read and write the layout of UI rectangles as separate floats. Setters pack their
 * numbers into vectors, and getters hand one vector at a time to Split, which fills the out
 * values. The null and destroyed check comes first, mostly through IsMissing, so the `rt!`
 * accesses run only on a live transform. No state is kept between calls, but SetSize works from
 * the anchors and parent size it finds, so set the anchors before calling it.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.UI;

namespace Corvane;

// Size, anchors and anchored position of rectangle transforms.
public static partial class LuaTools
{
    /// <summary>
    /// Shared by the size delta setter and getter, so a trace with this text can come from either.
    /// </summary>
    private const string SizeDeltaMissing = "LuaTools.GetSizeDelta Exception, expected rectTransform is null";
    private const string AnchorsMissing = "LuaTools.SetAnchoredPosition Exception, expected transform is null";

    public static void SetSizeDelta(RectTransform? rt, float width, float height)
    {
        if (!IsMissing(rt, SizeDeltaMissing))
            rt!.SizeDelta = new Vector2(width, height);
    }

    /// <summary>
    /// A traced failure and a genuine zero delta both give 0, 0; only the trace tells them apart.
    /// </summary>
    public static void GetSizeDelta(RectTransform? rt, out float width, out float height)
        => Split(IsMissing(rt, SizeDeltaMissing) ? Vector2.Zero : rt!.SizeDelta, out width, out height);

    /// <summary>Sets the size delta so the rectangle's own size becomes width × height, whatever its anchors stretch over.</summary>
    public static void SetSize(RectTransform? rt, float width, float height)
    {
        if (IsMissing(rt, "LuaTools.GetSize Exception, expected rectTransform is null"))
            return;
        // Without a rectangle as parent there is nothing to stretch over, so the parent size
        // counts as zero and the delta becomes the requested size.
        var parent = rt!.Parent is RectTransform parentRect ? parentRect.Rect.Size : Vector2.Zero;
        var stretch = rt.AnchorMax - rt.AnchorMin;
        // The rectangle's size is its delta plus the parent's size times the anchor span, so the
        // span's share is subtracted. For width 300 in an 800 wide parent with anchors 0 to 1, the
        // delta is 300 - 800 × 1 = -500; with equal anchors it is 300.
        rt.SizeDelta = new Vector2(width - parent.X * stretch.X, height - parent.Y * stretch.Y);
    }

    /// <summary>
    /// Reads the resulting size, including what the anchors stretch over, so it is the counterpart
    /// of SetSize rather than of SetSizeDelta.
    /// </summary>
    public static void GetRectSize(RectTransform? rt, out float width, out float height)
        => Split(IsMissing(rt, "LuaTools.GetRect Exception, expected rectTransform is null") ? Vector2.Zero : rt!.Rect.Size, out width, out height);

    public static void SetAnchoredPosition(RectTransform? rt, float x, float y)
    {
        if (!IsMissing(rt, "LuaTools.SetAnchoredPosition Exception, expected transform is null"))
            rt!.AnchoredPosition = new Vector2(x, y);
    }

    public static void GetAnchoredPosition(RectTransform? rt, out float x, out float y)
        => Split(IsMissing(rt, "LuaTools.GetAnchoredPosition Exception, expected transform is null") ? Vector2.Zero : rt!.AnchoredPosition, out x, out y);

    public static void SetAnchorAndPosition(RectTransform? rt, float xMin, float yMin, float xMax, float yMax, float x, float y)
    {
        if (IsMissing(rt, AnchorsMissing))
            return;
        rt!.AnchorMin = new Vector2(xMin, yMin);
        rt.AnchorMax = new Vector2(xMax, yMax);
        // An anchored position is measured from the anchors, so it is written once both are in
        // place.
        rt.AnchoredPosition = new Vector2(x, y);
    }

    public static void GetAnchorAndPosition(RectTransform? rt, out float xMin, out float yMin, out float xMax, out float yMax, out float x, out float y)
    {
        // Checked once and remembered, so a missing transform is traced once and not for each of
        // the three vectors.
        var missing = IsMissing(rt, AnchorsMissing);
        Split(missing ? Vector2.Zero : rt!.AnchorMin, out xMin, out yMin);
        Split(missing ? Vector2.Zero : rt!.AnchorMax, out xMax, out yMax);
        Split(missing ? Vector2.Zero : rt!.AnchoredPosition, out x, out y);
    }

    /// <summary>The size the object's content-size fitter would give its rectangle now; zeros for a missing transform.</summary>
    public static void GetContSizeImmediate(Transform? tr, out float width, out float height)
    {
        // Uses the plain check instead of IsMissing, so a missing transform gives zeros without a
        // trace.
        if (EngineObject.IsNullOrDead(tr))
        {
            width = height = 0f;
            return;
        }
        // Measuring can change the object: the first call adds the measuring component when there
        // is none, and later calls reuse it.
        var measure = tr!.GameObject.GetComponent<ContentImmediate>() ?? tr.GameObject.AddComponent<ContentImmediate>();
        Split(measure.GetPreferredSize(), out width, out height);
    }
}
