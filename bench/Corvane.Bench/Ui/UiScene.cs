/*
 * Builds the UI tree the benchmarks draw and changes it between frames. The constructor creates
 * every object and records the icons and labels in flat arrays; Move and ChangeTexts then walk
 * those arrays, and the caller runs the engine frame that picks up the change. RawElements exports
 * the same elements as bare vertices and matrices for RawVertexLoop. Icons fill the first Images
 * slots of the element arrays and labels the rest, an order that the constructor and RawElements
 * both depend on.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Rendering;
using Corvane.Engine.UI;
using EngineFont = Corvane.Engine.Text.Font;
using EngineText = Corvane.Engine.UI.Text;

namespace Corvane.Bench.Ui;

/// <summary>
/// A screenful of game UI: overlay canvases of panels, each panel a grid of icons from one sprite sheet
/// and a column of labels in the default font. Every label has a fixed number of characters, so a changed
/// label keeps its vertex count; the changed strings are made up front, so changing them allocates nothing.
/// </summary>
internal sealed class UiScene
{
    public const int Canvases = 4;
    public const int PanelsPerCanvas = 10;
    public const int ImagesPerPanel = 25;
    public const int TextsPerPanel = 5;
    public const int TextLength = 20;
    public const int Images = Canvases * PanelsPerCanvas * ImagesPerPanel;
    public const int Texts = Canvases * PanelsPerCanvas * TextsPerPanel;
    /// <summary>
    /// Four vertices for each icon and each character, spaces included: 1000 * 4 + 200 * 20 * 4 =
    /// 20,000.
    /// </summary>
    public const int Vertices = Images * 4 + Texts * TextLength * 4;

    private const int IconSize = 24;
    private const int SheetIcons = 4;

    private readonly RectTransform[] _elements = new RectTransform[Images + Texts];
    /// <summary>
    /// The anchored positions as built. Move adds its offset to these and not to the current
    /// position, so elements do not drift however many frames run.
    /// </summary>
    private readonly Vector2[] _homes = new Vector2[Images + Texts];
    private readonly EngineText[] _texts = new EngineText[Texts];
    /// <summary>
    /// Indexed by variant first, then by label, so ChangeTexts picks one whole row for a frame.
    /// </summary>
    private readonly string[][] _labels = [new string[Texts], new string[Texts]];

    public UiScene()
    {
        var sheet = SpriteSheet();
        var icons = new Sprite[SheetIcons * SheetIcons];
        // Cells are numbered row by row: i = 6 gives column 2, row 1, so the rectangle starts at
        // (64, 32).
        for (var i = 0; i < icons.Length; i++)
            icons[i] = Sprite.Create(sheet, new Rect(i % SheetIcons * 32, i / SheetIcons * 32, 32, 32), new Vector2(0.5f, 0.5f));
        var font = EngineFont.Default;
        int image = 0, text = 0;
        for (var c = 0; c < Canvases; c++)
        {
            var canvasObject = new GameObject($"Canvas {c}");
            canvasObject.AddComponent<RectTransform>();
            var canvas = canvasObject.AddComponent<Canvas>();
            canvas.SortingOrder = c;
            for (var p = 0; p < PanelsPerCanvas; p++)
            {
                // Five panels to a row and two rows, with each further canvas shifted 20 right and
                // 20 down so that the canvases overlap. Panel 7 of canvas 1 lands at x = -480 + 2
                // * 240 + 20 = 20, y = -160 + 320 - 20 = 140.
                var panel = Rect($"Panel {p}", canvas.Transform, new Vector2(300, 200),
                    new Vector2(-480 + (p % 5) * 240 + c * 20, -160 + (p / 5) * 320 - c * 20));
                for (var i = 0; i < ImagesPerPanel; i++, image++)
                {
                    var rect = Rect($"Icon {i}", panel, new Vector2(IconSize, IconSize), new Vector2(-130 + (i % 5) * 30, 80 - (i / 5) * 30));
                    // The counter runs on across panels, so the second panel starts at image 25
                    // with icon 25 % 16 = 9.
                    rect.GameObject.AddComponent<Image>().Sprite = icons[image % icons.Length];
                    Place(image, rect);
                }
                for (var i = 0; i < TextsPerPanel; i++, text++)
                {
                    var rect = Rect($"Label {i}", panel, new Vector2(160, 28), new Vector2(60, 80 - i * 36));
                    var label = rect.GameObject.AddComponent<EngineText>();
                    label.Font = font;
                    label.FontSize = 16;
                    label.Color = new Color(1f, 0.9f, 0.6f, 1f);
                    _labels[0][text] = Label(text, 0);
                    _labels[1][text] = Label(text, 1);
                    label.Value = _labels[0][text];
                    _texts[text] = label;
                    Place(Images + text, rect);
                }
            }
        }
    }

    /// <summary>Moves every icon and label a little off its place (a different place each frame).</summary>
    public void Move(int frame)
    {
        // Steps x through 0 to 15 and y through 0 to 3, repeating after 64 frames: frame 35 gives
        // (3, 2). RawVertexLoop.Frame uses the same offsets, so keep the two in step.
        var offset = new Vector2(frame % 16, frame / 16 % 4);
        for (var i = 0; i < _elements.Length; i++)
            _elements[i].AnchoredPosition = _homes[i] + offset;
    }

    /// <summary>Gives every label the other of its two strings.</summary>
    public void ChangeTexts(int frame)
    {
        // The parity of the frame picks the row, so the strings change only if successive calls
        // alternate between odd and even frames. The constructor leaves row 0 showing.
        var labels = _labels[frame & 1];
        for (var i = 0; i < _texts.Length; i++)
            _texts[i].Value = labels[i];
    }

    /// <summary>Each icon's and label's vertices in its own space with its matrix into its canvas, for the plain loop.</summary>
    public List<(UIVertex[] Vertices, Matrix4x4 ToRoot)> RawElements()
    {
        var elements = new List<(UIVertex[], Matrix4x4)>(_elements.Length);
        for (var i = 0; i < _elements.Length; i++)
        {
            var rect = _elements[i];
            // With row vectors the left matrix applies first: out of the element's space into the
            // world, then into the space of its root.
            var toRoot = rect.LocalToWorldMatrix * rect.Root.WorldToLocalMatrix;
            if (i < Images)
            {
                var r = rect.Rect;
                var white = Color32.White;
                elements.Add(([
                    new UIVertex(new Vector3(r.XMin, r.YMin, 0), white, new Vector2(0, 0)),
                    new UIVertex(new Vector3(r.XMin, r.YMax, 0), white, new Vector2(0, 1)),
                    new UIVertex(new Vector3(r.XMax, r.YMax, 0), white, new Vector2(1, 1)),
                    new UIVertex(new Vector3(r.XMax, r.YMin, 0), white, new Vector2(1, 0)),
                ], toRoot));
            }
            else
            {
                // Copies the vertices the text generator holds at this moment; UiSuite steps the
                // loop three frames before it asks for them.
                elements.Add(([.. _texts[i - Images].CachedTextGenerator.Verts], toRoot));
            }
        }
        return elements;
    }

    private void Place(int index, RectTransform rect)
    {
        // Call this once the rectangle has its final position, since that position becomes the
        // home Move works from.
        _elements[index] = rect;
        _homes[index] = rect.AnchoredPosition;
    }

    private static string Label(int index, int variant)
    {
        // The padding fixes the length at 5 + 9 + 4 + 2 = 20. Label 199 in variant 1 reads "Gold
        // 001680610 Lv 36". Changing the format means changing TextLength too, or the constructor
        // throws.
        var label = $"Gold {index * 7919 + variant * 104_729:000000000} Lv {(index + variant * 37) % 100:00}";
        return label.Length == TextLength ? label : throw new InvalidOperationException($"the label '{label}' is not {TextLength} characters long");
    }

    private static RectTransform Rect(string name, Transform parent, Vector2 size, Vector2 position)
    {
        var rect = new GameObject(name).AddComponent<RectTransform>();
        rect.SetParent(parent, worldPositionStays: false);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>A 128 × 128 sheet of 4 × 4 icons, each a flat colour of its own inside a light frame.</summary>
    private static Texture2D SpriteSheet()
    {
        var sheet = new Texture2D(128, 128) { Name = "bench icons" };
        var pixels = sheet.Pixels;
        for (var y = 0; y < 128; y++)
        {
            for (var x = 0; x < 128; x++)
            {
                var icon = y / 32 * SheetIcons + x / 32;
                // The frame is two pixels wide: columns and rows 0, 1, 30 and 31 of each 32-pixel
                // cell.
                var frame = x % 32 is < 2 or > 29 || y % 32 is < 2 or > 29;
                pixels[y * 128 + x] = frame
                    ? new Color32(230, 230, 230, 255)
                    : new Color32((byte)(icon * 53 % 256), (byte)(icon * 97 % 256), (byte)(icon * 151 % 256), 255);
            }
        }
        sheet.Apply();
        return sheet;
    }
}
