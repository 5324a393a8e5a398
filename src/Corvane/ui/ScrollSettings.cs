/*
 * Copies template JSON into a scroll controller or cell view through setter callbacks, so a
 * property whose callback is not run keeps its default, such as "Scroller" for the controller's
 * module.
 */
using System.Text.Json;
using Corvane.Engine.UI;
using Corvane.Runtimes.RecyclingList;

namespace Corvane;

/// <summary>Reads the scroll list controller's and the cell view's settings from templates, under their own names.</summary>
internal static class ScrollSettings
{
    internal static void ReadController(ScrollController controller, JsonElement e)
    {
        UiJson.String(e, "module", v => controller.module = v);
        UiJson.Enum<Visible>(e, "visibleChanged", v => controller.visibleChanged = v);
        // This flag and the three below must be set before the controller first finds its list,
        // because Subscribe tests them only then.
        UiJson.Bool(e, "scrolled", v => controller.scrolled = v);
        UiJson.Bool(e, "snapped", v => controller.snapped = v);
        UiJson.Bool(e, "scrollingChanged", v => controller.scrollingChanged = v);
        UiJson.Bool(e, "scrollTweeningChanged", v => controller.scrollTweeningChanged = v);
    }

    internal static void ReadCellView(CellView cell, JsonElement e)
    {
        RecyclingSettings.ReadCell(cell, e);
        UiJson.String(e, "module", v => cell.module = v);
    }
}
