/*
 * Applies the JSON settings of canvases, rect transforms, graphics and event-system components by
 * handing each key and a setter to a UiJson helper, which calls the setter only when the key is
 * present. Values and assets are set during the read, whereas the canvas's camera is queued in
 * PendingReferences until the canvas wakes. Image, raw image and text readers start with
 * ReadGraphic for the settings they share. Keys that no reader asks for pass silently, so a
 * misspelt one simply has no effect.
 */
using System.Text.Json;
using Corvane.Engine.EventSystems;
using Corvane.Engine.Rendering;
using Corvane.Engine.Serialization;
using Corvane.Engine.Text;
using static Corvane.Engine.UI.UiJson;

namespace Corvane.Engine.UI;

/// <summary>
/// Reads the settings of the UI and event-system components in scene and template files; each class names
/// its reader in its <see cref="SceneComponentAttribute"/>. Keys are the properties in lower camel case
/// ("sizeDelta", "fontSize"); assets are "bundle/asset" references; other objects are paths (see PendingReferences).
/// </summary>
public static partial class UiComponents
{
    internal static void ReadCanvasRenderer(CanvasRenderer renderer, JsonElement e) => Bool(e, "cull", v => renderer.Cull = v);

    internal static void ReadGraphicRaycaster(GraphicRaycaster raycaster, JsonElement e)
        => Bool(e, "ignoreReversedGraphics", v => raycaster.IgnoreReversedGraphics = v);

    internal static void ReadEventSystem(EventSystem system, JsonElement e) => Int(e, "pixelDragThreshold", v => system.PixelDragThreshold = v);

    internal static void ReadMask(Mask mask, JsonElement e) => Bool(e, "showMaskGraphic", v => mask.ShowMaskGraphic = v);

    internal static void ReadRectTransform(RectTransform rect, JsonElement e)
    {
        // Anchors and pivot go first, so sizeDelta and anchoredPosition are written against the
        // file's own layout and are the last to be set.
        Vector2(e, "anchorMin", v => rect.AnchorMin = v);
        Vector2(e, "anchorMax", v => rect.AnchorMax = v);
        Vector2(e, "pivot", v => rect.Pivot = v);
        Vector2(e, "sizeDelta", v => rect.SizeDelta = v);
        Vector2(e, "anchoredPosition", v => rect.AnchoredPosition = v);
    }

    internal static void ReadCanvas(Canvas canvas, JsonElement e)
    {
        Enum<RenderMode>(e, "renderMode", v => canvas.RenderMode = v);
        Float(e, "planeDistance", v => canvas.PlaneDistance = v);
        Int(e, "sortingOrder", v => canvas.SortingOrder = v);
        Bool(e, "overrideSorting", v => canvas.OverrideSorting = v);
        // The file names the layer, and the name is turned into its ID during the read, so
        // NameToID has to know the layer by then.
        String(e, "sortingLayer", v => canvas.SortingLayerID = SortingLayer.NameToID(v));
        // The path names the object that carries the Camera; the component is looked up on that
        // object on waking, and a miss only logs a warning.
        Reference<Canvas, Camera>(e, "worldCamera", canvas, (c, camera) => c.WorldCamera = camera);
    }

    internal static void ReadCanvasScaler(CanvasScaler scaler, JsonElement e)
    {
        Enum<CanvasScaler.ScaleMode>(e, "uiScaleMode", v => scaler.UiScaleMode = v);
        Float(e, "scaleFactor", v => scaler.ScaleFactor = v);
        Vector2(e, "referenceResolution", v => scaler.ReferenceResolution = v);
        Enum<CanvasScaler.ScreenMatchMode>(e, "screenMatchMode", v => scaler.MatchMode = v);
        Float(e, "matchWidthOrHeight", v => scaler.MatchWidthOrHeight = v);
        Float(e, "referencePixelsPerUnit", v => scaler.ReferencePixelsPerUnit = v);
    }

    internal static void ReadCanvasGroup(CanvasGroup group, JsonElement e)
    {
        Float(e, "alpha", v => group.Alpha = v);
        Bool(e, "interactable", v => group.Interactable = v);
        Bool(e, "blocksRaycasts", v => group.BlocksRaycasts = v);
        Bool(e, "ignoreParentGroups", v => group.IgnoreParentGroups = v);
    }

    /// <summary>
    /// Shared first step of the image, raw image and text readers, and public so that a component
    /// with its own graphic type can call it before reading its own keys.
    /// </summary>
    public static void ReadGraphic(Graphic graphic, JsonElement e)
    {
        Color(e, "color", v => graphic.Color = v);
        Bool(e, "raycastTarget", v => graphic.RaycastTarget = v);
        // A null, empty or unresolvable reference never reaches the setter, so the material the
        // graphic already has stays; the file can replace it but not clear it.
        Asset<Material>(e, "material", v => graphic.Material = v);
        // On a graphic that is not a MaskableGraphic, "maskable" is not looked at, so even a badly
        // typed value raises no error there.
        if (graphic is MaskableGraphic maskable)
            Bool(e, "maskable", v => maskable.Maskable = v);
    }

    public static void ReadImage(Image image, JsonElement e)
    {
        ReadGraphic(image, e);
        Asset<Sprite>(e, "sprite", v => image.Sprite = v);
        Enum<Image.ImageType>(e, "imageType", v => image.Type = v);
        Bool(e, "preserveAspect", v => image.PreserveAspect = v);
        Bool(e, "fillCenter", v => image.FillCenter = v);
        Enum<Image.FillMethod>(e, "fillMethod", v => image.Method = v);
        Float(e, "fillAmount", v => image.FillAmount = v);
        Bool(e, "fillClockwise", v => image.FillClockwise = v);
        Int(e, "fillOrigin", v => image.FillOrigin = v);
        Float(e, "pixelsPerUnitMultiplier", v => image.PixelsPerUnitMultiplier = v);
    }

    internal static void ReadRawImage(RawImage image, JsonElement e)
    {
        ReadGraphic(image, e);
        Asset<Texture>(e, "texture", v => image.Texture = v);
        // Exactly four numbers, handed to Rect in the order written: [0, 0, 0.5, 1] becomes
        // Rect(0, 0, 0.5, 1), and any other count throws.
        Floats(e, "uvRect", 4, uv => image.UvRect = new Rect(uv[0], uv[1], uv[2], uv[3]));
    }

    /// <summary>Without a "font" the text uses the engine's default font.</summary>
    internal static void ReadText(Text text, JsonElement e)
    {
        ReadGraphic(text, e);
        // The presence of the key decides, not whether the asset is found: a "font" that is null
        // or does not resolve leaves the text's current font, and only a missing key assigns
        // Font.Default.
        if (e.TryGetProperty("font", out _))
            Asset<Font>(e, "font", v => text.Font = v);
        else
            text.Font = Font.Default;
        // A JSON null arrives as an empty string and so clears the text, whereas a missing key
        // keeps what the component holds.
        String(e, "text", v => text.Value = v);
        Int(e, "fontSize", v => text.FontSize = v);
        Enum<FontStyle>(e, "fontStyle", v => text.FontStyle = v);
        Float(e, "lineSpacing", v => text.LineSpacing = v);
        Bool(e, "richText", v => text.SupportRichText = v);
        Enum<TextAnchor>(e, "alignment", v => text.Alignment = v);
        Enum<HorizontalWrapMode>(e, "horizontalOverflow", v => text.HorizontalOverflow = v);
        Enum<VerticalWrapMode>(e, "verticalOverflow", v => text.VerticalOverflow = v);
    }
}
