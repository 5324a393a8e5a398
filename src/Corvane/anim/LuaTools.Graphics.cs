using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Rendering;
using Corvane.Engine.Text;
using Corvane.Engine.UI;

namespace Corvane;

// Gray tint, clickability and text measuring of UI graphics.
public static partial class LuaTools
{
    public const string SharedMaterialsBundle = "sharedmats";
    public const string GrayMaterialName = "Gray";

    /// <summary>Gives the graphic of <paramref name="go"/> (with <paramref name="deep"/>, every graphic below it too) the shared gray material, or back its default.</summary>
    public static void Gray(GameObject? go, bool isGray, bool deep)
    {
        if (EngineObject.IsNullOrDead(go))
            return;
        var material = GrayMaterial(isGray);
        if (deep)
        {
            foreach (var graphic in GraphicsBelow(go!))
                graphic.Material = material;
            return;
        }
        var own = go!.GetComponent<Graphic>();
        if (own is null)
        {
            Util.OutputTrace("Gray Exception, not found colorable graphic");
            return;
        }
        own.Material = material;
    }

    /// <summary>Makes the button of <paramref name="go"/> (or else its graphic's pointer hits) follow <paramref name="canClick"/>.</summary>
    public static void CancelClick(GameObject? go, bool canClick)
    {
        if (EngineObject.IsNullOrDead(go))
            return;
        if (go!.GetComponent<Button>() is { } button)
            button.Interactable = canClick;
        else if (go.GetComponent<Graphic>() is { } graphic)
            graphic.RaycastTarget = canClick;
        else
            Util.OutputTrace("LuaTools.CancelClick Exception, not found clickable component");
    }

    public static void GrayAndCancelClick(GameObject? go, bool isGray, bool canClick, bool isRecursive)
    {
        if (EngineObject.IsNullOrDead(go))
            return;
        var material = GrayMaterial(isGray);
        if (isRecursive)
        {
            var graphics = GraphicsBelow(go!);
            foreach (var graphic in graphics)
                graphic.Material = material;
            if (go!.GetComponentInChildren<Button>() is { } activeButton)
                activeButton.Interactable = canClick;
            else if (graphics.Count > 0)
                graphics[0].RaycastTarget = canClick;
            return;
        }
        var own = go!.GetComponent<Graphic>();
        if (own is null)
        {
            Util.OutputTrace("GrayAndCancelClick Exception, not found colorable graphic");
            return;
        }
        own.Material = material;
        if (go.GetComponent<Button>() is { } button)
            button.Interactable = canClick;
        else
            own.RaycastTarget = canClick;
    }

    /// <summary>
    /// The width <paramref name="str"/> needs on one line (clamped to <paramref name="width"/> when it is above 0)
    /// and the height it needs wrapped at <paramref name="width"/>, in the text's units, laid out at the canvas
    /// scale <paramref name="scale"/> (the text's own when 0).
    /// </summary>
    public static void GetTextPreferredSize(Transform? tr, string str, float width, float scale, out float preferredWidth, out float preferredHeight)
    {
        preferredWidth = preferredHeight = 0f;
        var text = EngineObject.IsNullOrDead(tr) ? null : tr!.GetComponent<Text>();
        if (text is null)
        {
            Util.OutputTrace("LuaTools.GetTextPreferredSize Exception, not found 'Text' component");
            return;
        }
        var settings = text.GetGenerationSettings(Vector2.Zero);
        if (MathF.Abs(scale) > 1e-6f)
            settings.ScaleFactor = scale;
        // The generator lays out at the scale but measures in the text's own units, so no division follows.
        var generator = text.CachedTextGeneratorForLayout;
        var w = generator.GetPreferredWidth(str, settings);
        settings.GenerationExtents = new Vector2(width, 0f);
        // No width means no wrapping: a box 0 wide would otherwise put every character on a line of its own.
        if (width <= 0f)
            settings.HorizontalOverflow = HorizontalWrapMode.Overflow;
        preferredHeight = generator.GetPreferredHeight(str, settings);
        preferredWidth = width > 0f ? Math.Clamp(w, 0f, width) : w;
    }

    /// <summary>Sets the text's nine-way alignment, 0 upper left to 8 lower right, row by row.</summary>
    public static void SetTextAlignment(Transform? tr, int alignment)
    {
        var text = EngineObject.IsNullOrDead(tr) ? null : tr!.GetComponent<Text>();
        if (text is null || alignment is < 0 or > 8)
        {
            Util.OutputTrace("invalid argument, tr ");
            return;
        }
        text.Alignment = (TextAnchor)alignment;
    }

    private static Material? GrayMaterial(bool isGray)
        => isGray ? LuaHelper.GetResManager()?.LoadAssetSyncFromBundle<Material>(SharedMaterialsBundle, GrayMaterialName) : null;

    private static List<Graphic> GraphicsBelow(GameObject go)
    {
        var graphics = new List<Graphic>();
        go.GetComponentsInChildren(graphics, includeInactive: true);
        return graphics;
    }
}
