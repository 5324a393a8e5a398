/*
 * Sets up the scene for the chat measurements: a device with an emoji bundle, an event system, and
 * a canvas holding all the chat texts in two groups. The constructor loads the bundle before it
 * creates any text and then checks that the emoji table is there. The texts start without markup;
 * the caller assigns it from Markup, steps Host, and calls HideTheRest before measuring static
 * frames.
 */
using System.Numerics;
using System.Text;
using Corvane.Bench.Bundles;
using Corvane.Engine;
using Corvane.Engine.EventSystems;
using Corvane.Engine.Rendering;
using Corvane.Engine.Text;
using Corvane.Engine.UI;

namespace Corvane.Bench.Chat;

/// <summary>
/// A device whose loaded bundle "emojis" holds an emoji table of still and animated emoji, and an overlay canvas
/// with <see cref="Lines"/> frame chat texts: the first <see cref="Shown"/> in a group that stays visible, the
/// rest in a group the static frames switch off.
/// </summary>
internal sealed class ChatLines : IDisposable
{
    public const int Lines = 1000;
    public const int Shown = 200;

    /// <summary>
    /// Each inner array is one emoji and lists the sprite indices of its frames; more than one
    /// makes it animated. The indices run from 0 to 10, so the sprite count passed to SpriteDevice
    /// must be at least 11.
    /// </summary>
    private static readonly int[][] s_frames = [[0], [1], [2, 3], [4, 5, 6], [7, 8, 9, 10]];

    private readonly SpriteDevice _device;
    private readonly GameObject _hidden;

    public ChatLines()
    {
        // The kind is registered before the device is built, because the bundle stores the table
        // under it.
        FrameEmojiData.RegisterKind();
        _device = new SpriteDevice(11, "emojis.assetbundle", AddTable);
        AppFacade.Me.AddManager(ManagerName.Resource, _device.Manager);
        _device.Manager.LoadAssetBundleSync("emojis");
        var events = new GameObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<StandaloneInputModule>();
        var canvas = new GameObject("Canvas").AddComponent<RectTransform>();
        canvas.GameObject.AddComponent<Canvas>();
        canvas.GameObject.AddComponent<GraphicRaycaster>();
        var shown = Group("Shown", canvas);
        _hidden = Group("Hidden", canvas).GameObject;
        Texts = new FrameChatText[Lines];
        for (var i = 0; i < Lines; i++)
            Texts[i] = Text(i < Shown ? shown : _hidden.Transform, i);
        // Fails here if the table is missing or incomplete, rather than letting a suite time lines
        // without their emoji.
        if (ChatResource.Data.Count != s_frames.Length)
            throw new InvalidOperationException("the emoji table did not load; last log lines:\n" + string.Join("\n", Host.Logs.TakeLast(5)));
    }

    public Engine.Testing.TestHost Host => _device.Host;

    public FrameChatText[] Texts { get; }

    /// <summary>Line <paramref name="i"/> of round <paramref name="round"/>: three emoji (two of them animated) and two links.</summary>
    public static string Markup(int i, int round)
        => $"player{i}: hi <e>{1 + i % 4}</e> look at <a>shop {round}</a> and <e>3</e><e>4</e> or <a>the map</a>";

    /// <summary>Leaves only the first <see cref="Shown"/> lines on the canvas.</summary>
    public void HideTheRest() => _hidden.SetActive(false);

    public void Dispose() => _device.Dispose();

    /// <summary>
    /// Anchors at opposite corners with no size delta stretch the group over the whole canvas, so
    /// lines in either group are placed against the same area.
    /// </summary>
    private static RectTransform Group(string name, RectTransform canvas)
    {
        var group = new GameObject(name).AddComponent<RectTransform>();
        group.SetParent(canvas, worldPositionStays: false);
        group.AnchorMin = Vector2.Zero;
        group.AnchorMax = Vector2.One;
        group.SizeDelta = Vector2.Zero;
        return group;
    }

    private static FrameChatText Text(Transform parent, int i)
    {
        var rect = new GameObject("line" + i).AddComponent<RectTransform>();
        rect.SetParent(parent, worldPositionStays: false);
        // Anchor and pivot both sit at the top centre, so the offset below is measured down from
        // the top edge of the canvas.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(700, 60);
        rect.AnchoredPosition = new Vector2(0, -6.4f * (i % Shown));
        var text = rect.GameObject.AddComponent<FrameChatText>();
        text.Font = Font.Default;
        text.FontSize = 24;
        text.Color = new Color(0.9f, 0.93f, 0.95f, 1f);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        return text;
    }

    /// <summary>
    /// Called back from the SpriteDevice constructor with the sprite names, while the bundle is
    /// still being written. The entry for frames 2 and 3 becomes { "sprites": ["emojis/icon_002",
    /// "emojis/icon_003"] }, and entries keep the order of s_frames.
    /// </summary>
    private static void AddTable(Engine.Assets.Format.BundleWriter bundle, string[] sprites)
    {
        var table = new StringBuilder("""{ "$kind": "FrameEmojiData", "data": [""");
        for (var i = 0; i < s_frames.Length; i++)
        {
            table.Append(i == 0 ? "" : ", ").Append("{ \"sprites\": [")
                .AppendJoin(", ", s_frames[i].Select(f => $"\"emojis/{sprites[f]}\"")).Append("] }");
        }
        bundle.Add(FrameEmojiData.Kind, FrameEmojiData.Kind, Encoding.UTF8.GetBytes(table.Append("] }").ToString()));
    }
}
