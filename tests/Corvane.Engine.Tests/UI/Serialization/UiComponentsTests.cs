/*
 * Checks that UI components described in scene JSON arrive with their settings, and that
 * references between objects survive loading and copying. The same Panel text is used in two ways:
 * spliced into a whole scene that the host loads, and read on its own as a dormant template that
 * is instantiated twice. Both tests step a frame before reading rectangles and vertices. The last
 * test feeds a bad value and looks at the exception's message.
 */
using System.Numerics;
using Corvane.Engine.Rendering;
using Corvane.Engine.Scenes;
using Corvane.Engine.Testing;
using Corvane.Engine.UI;

namespace Corvane.Engine.Tests.Ui.Serialization;

public sealed class UiComponentsTests : IDisposable
{
    /// <summary>
    /// A panel stretched over its parent, holding a slider and a title. The slider names its fill
    /// and handle by path from its own object, so \"Fill\" means its child of that name; renaming
    /// or moving those children breaks the references the tests look up.
    /// </summary>
    private const string Panel = """
        {
          "name": "Panel",
          "components": [
            { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
            { "type": "Image", "color": "#FF000080", "raycastTarget": false },
            { "type": "VerticalLayoutGroup", "padding": [1, 2, 3, 4], "spacing": 6, "childAlignment": "MiddleCenter" }
          ],
          "children": [
            {
              "name": "Volume",
              "components": [
                { "type": "RectTransform", "sizeDelta": [200, 20] },
                { "type": "Slider", "minValue": 0, "maxValue": 10, "wholeNumbers": true, "value": 4, "fillRect": "Fill", "handleRect": "Handle" }
              ],
              "children": [
                { "name": "Fill", "components": [ { "type": "RectTransform" }, { "type": "Image" } ] },
                { "name": "Handle", "components": [ { "type": "RectTransform", "sizeDelta": [10, 0] }, { "type": "Image" } ] }
              ]
            },
            {
              "name": "Title",
              "components": [
                { "type": "RectTransform", "sizeDelta": [200, 40], "anchoredPosition": [0, 50] },
                { "type": "Text", "text": "加载中", "fontSize": 28, "alignment": "MiddleCenter", "horizontalOverflow": "Overflow" },
                { "type": "Button", "interactable": false, "targetGraphic": "../Panel" }
              ]
            }
          ]
        }
        """;

    private readonly TestHost _host = new(800, 600);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void SceneFilesCarryUiSettingsAndObjectReferences()
    {
        // With two dollar signs single braces are plain JSON and only the doubled ones insert
        // Panel.
        _host.LoadScene($$"""{ "objects": [ { "name": "Canvas", "components": [ { "type": "RectTransform" }, { "type": "Canvas", "sortingOrder": 2 }, { "type": "CanvasScaler", "uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [400, 300] }, { "type": "GraphicRaycaster" } ], "children": [ {{Panel}} ] } ] }""");
        _host.Step();

        var canvas = GameObject.Find("Canvas")!.GetComponent<Engine.UI.Canvas>()!;
        // The 800 x 600 host over the 400 x 300 reference gives a scale of 2.
        Assert.Equal((2, 2f), (canvas.SortingOrder, canvas.ScaleFactor));
        var panel = GameObject.Find("Canvas/Panel")!;
        // The panel's anchors span the canvas with a zero size delta, so it takes the whole canvas
        // in canvas units, not in pixels.
        Assert.Equal(new Vector2(400, 300), ((RectTransform)panel.Transform).Rect.Size);
        var image = panel.GetComponent<Image>()!;
        // The colour text is read as red, green, blue, alpha; hexadecimal 80 is 128.
        Assert.Equal(new Color32(255, 0, 0, 128), (Color32)image.Color);
        Assert.False(image.RaycastTarget);
        var group = panel.GetComponent<VerticalLayoutGroup>()!;
        // Four different padding numbers pin the order in the file as left, right, top, bottom.
        Assert.Equal((1, 2, 3, 4, 6f, TextAnchor.MiddleCenter), (group.Padding.Left, group.Padding.Right, group.Padding.Top, group.Padding.Bottom, group.Spacing, group.ChildAlignment));

        var slider = GameObject.Find("Canvas/Panel/Volume")!.GetComponent<Slider>()!;
        Assert.Equal(4f, slider.Value);
        Assert.Same(GameObject.Find("Canvas/Panel/Volume/Fill")!.Transform, slider.FillRect);
        Assert.Same(GameObject.Find("Canvas/Panel/Volume/Handle")!.Transform, slider.HandleRect);
        // The slider drives the fill through its anchors: value 4 in the range 0 to 10 puts the
        // right anchor at 0.4, and the full height stays at 1.
        Assert.Equal(new Vector2(0.4f, 1f), slider.FillRect!.AnchorMax);

        var title = GameObject.Find("Canvas/Panel/Title")!;
        var text = title.GetComponent<Engine.UI.Text>()!;
        Assert.Equal(("加载中", 28, TextAnchor.MiddleCenter), (text.Value, text.FontSize, text.Alignment));
        // The JSON names no font, so the component must come by one itself.
        Assert.NotNull(text.Font);
        // Three characters make three quads of four vertices each, which also shows that a glyph
        // was laid out for every one of them.
        Assert.Equal(4 * 3, text.CanvasRenderer.Vertices.Count);
        var button = title.GetComponent<Button>()!;
        Assert.False(button.Interactable);
    }

    [Fact]
    public void ACopyOfADormantTemplateResolvesItsReferencesAgainstItself()
    {
        // Built the way bundles build templates: dormant, never woken, marked active for its copies.
        var template = SceneReader.Read("panel.json", $$"""{ "objects": [ {{Panel}} ] }""")[0].Root;
        // Only the template's own active flag is set. It stays inactive in the hierarchy, as
        // asserted below, while its copies start active.
        template.SetDormantActiveSelf(true);
        var canvas = UiBuilder.Canvas();

        var first = GameObject.Instantiate(template, canvas.Transform);
        // Two copies are needed: a reference that still pointed into the template or into the
        // other copy would fail one of the Same checks.
        var second = GameObject.Instantiate(template, canvas.Transform);
        _host.Step();

        var firstSlider = first.Transform.Find("Volume")!.GetComponent<Slider>()!;
        var secondSlider = second.Transform.Find("Volume")!.GetComponent<Slider>()!;
        Assert.Same(first.Transform.Find("Volume/Fill"), firstSlider.FillRect);
        Assert.Same(second.Transform.Find("Volume/Fill"), secondSlider.FillRect);
        Assert.False(template.ActiveInHierarchy);
        // This canvas has no scaler, so its rectangle equals the 800 x 600 screen, and the copied
        // panel stretches over that.
        Assert.Equal(new Vector2(800, 600), ((RectTransform)first.Transform).Rect.Size); // stretched over the new parent
    }

    [Fact]
    public void ABadSettingNamesTheObjectAndTheKey()
    {
        // Loading itself must throw, before any frame runs. \"Spiral\" is no known fill method,
        // while the other settings are valid, so the message has to single out fillMethod.
        var error = Assert.Throws<SceneFormatException>(() => _host.LoadScene("""
            { "objects": [ { "name": "Broken", "components": [ { "type": "RectTransform" }, { "type": "Image", "imageType": "Filled", "fillMethod": "Spiral" } ] } ] }
            """));
        Assert.Contains("Broken", error.Message);
        Assert.Contains("fillMethod", error.Message);
    }
}
