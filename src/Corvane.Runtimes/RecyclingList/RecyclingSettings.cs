/*
 * Copies JSON settings onto an existing scroller or cell: each UiJson call pairs a key with a
 * setter that stores the parsed value in a property. The two readers keep no state and don't call
 * each other. The tween kind is the one value range-checked here.
 */
using System.Text.Json;
using Corvane.Engine.UI;

namespace Corvane.Runtimes.RecyclingList;

/// <summary>Reads a recycling list's settings and a cell's identifier from scene and template files.</summary>
public static class RecyclingSettings
{
    public static void ReadScroller(RecyclingScroller scroller, JsonElement e)
    {
        ArgumentNullException.ThrowIfNull(scroller);
        UiJson.Enum<ScrollDirection>(e, "direction", v => scroller.Direction = v);
        UiJson.Float(e, "spacing", v => scroller.Spacing = v);
        UiJson.Float(e, "paddingStart", v => scroller.PaddingStart = v);
        UiJson.Float(e, "paddingEnd", v => scroller.PaddingEnd = v);
        UiJson.Bool(e, "loop", v => scroller.Loop = v);
        UiJson.Bool(e, "snapping", v => scroller.Snapping = v);
        UiJson.Float(e, "snapVelocityThreshold", v => scroller.SnapVelocityThreshold = v);
        UiJson.Float(e, "snapWatchOffset", v => scroller.SnapWatchOffset = v);
        UiJson.Float(e, "snapJumpToOffset", v => scroller.SnapJumpToOffset = v);
        UiJson.Float(e, "snapCellCenterOffset", v => scroller.SnapCellCenterOffset = v);
        UiJson.Bool(e, "snapUseSpacing", v => scroller.SnapUseSpacing = v);
        // Checked here because ScrollTween.Evaluate throws for a kind outside 0 to 32: 32 is
        // stored, while 33 throws before the assignment, so SnapTweenType keeps its old value but
        // the settings read above stay changed.
        UiJson.Int(e, "snapTweenType", v => scroller.SnapTweenType = ScrollTween.IsKind(v)
            ? v
            : throw new FormatException($"\"snapTweenType\": {v} is no animation kind (0 to 32)"));
        UiJson.Float(e, "snapTweenTime", v => scroller.SnapTweenTime = v);
    }

    /// <summary>The cell's "identifier"; subclasses' readers call this first.</summary>
    public static void ReadCell(RecyclingCell cell, JsonElement e)
    {
        ArgumentNullException.ThrowIfNull(cell);
        UiJson.String(e, "identifier", v => cell.CellIdentifier = v);
    }
}
