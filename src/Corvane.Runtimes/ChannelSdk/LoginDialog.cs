/*
 * Builds the account prompt from code and passes the player's choice to a callback. Ask removes
 * any open prompt, stores the callback and creates the object tree. Both buttons end in Finish,
 * the one place that invokes the callback, though Confirm first insists on a name. The static
 * helpers create the tree's parts and share one layout convention: sizes and positions are
 * relative to the parent's centre unless a rect is stretched.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.EventSystems;
using Corvane.Engine.Rendering;
using Corvane.Engine.UI;

namespace Corvane.Runtimes.ChannelSdk;

/// <summary>
/// The dev channel's account prompt: an overlay on top of the game with a name field, "Log in" and
/// "Cancel". It survives scene loads while open and answers once, on the main thread.
/// </summary>
internal sealed class LoginDialog
{
    public const string ObjectName = "[Channel login]";
    private const int SortingOrder = 30000;
    private static readonly Vector2 s_panelSize = new(440, 240);

    private GameObject? _root;
    private InputField? _field;
    private Action<string?>? _answer;

    /// <summary>
    /// Checks IsAlive as well as null, because the object can be destroyed without Close having
    /// cleared the field.
    /// </summary>
    public bool IsOpen => _root is { IsAlive: true };

    /// <summary>Shows the prompt, filled with <paramref name="suggestedName"/>; <paramref name="answer"/> gets the name, or null when cancelled.</summary>
    public void Ask(string? suggestedName, Action<string?> answer)
    {
        // Asking again replaces an open prompt; its callback is overwritten on the next line
        // without being invoked.
        Close();
        _answer = answer;
        EnsureEventSystem();
        _root = new GameObject(ObjectName);
        EngineObject.DontDestroyOnLoad(_root);
        var rect = _root.AddComponent<RectTransform>();
        var canvas = _root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        _root.AddComponent<GraphicRaycaster>();
        Stretch(rect);

        var shade = Rect("Shade", rect, Vector2.Zero);
        Stretch(shade);
        shade.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);

        var panel = Rect("Panel", rect, s_panelSize);
        panel.GameObject.AddComponent<Image>().Color = new Color(0.16f, 0.18f, 0.22f);
        Label(panel, "Title", "Dev channel login", new Vector2(400, 40), new Vector2(0, 80), 24);

        var field = Rect("Name", panel, new Vector2(380, 48), new Vector2(0, 15));
        field.GameObject.AddComponent<Image>().Color = Color.White;
        _field = field.GameObject.AddComponent<InputField>();
        _field.CharacterLimit = 32;
        _field.TextComponent = Label(field, "Text", "", new Vector2(360, 40), Vector2.Zero, 22, Color.Black);
        _field.Placeholder = Label(field, "Placeholder", "account name", new Vector2(360, 40), Vector2.Zero, 22, new Color(0.5f, 0.5f, 0.5f));
        _field.Text = suggestedName ?? "";

        // The buttons are 170 wide with centres at 95 and -95, so they span 10 to 180 and -180 to
        // -10, a gap of 20 inside the 440 wide panel.
        Button(panel, "LogIn", "Log in", new Vector2(95, -70), Confirm);
        Button(panel, "Cancel", "Cancel", new Vector2(-95, -70), () => Finish(null));
    }

    public void Close()
    {
        if (IsOpen)
            EngineObject.Destroy(_root!);
        _root = null;
        _field = null;
    }

    private void Confirm()
    {
        // A name that is blank after trimming is ignored, and the prompt stays open.
        var name = _field?.Text.Trim() ?? "";
        if (name.Length > 0)
            Finish(name);
    }

    private void Finish(string? name)
    {
        // The callback is taken out and the prompt closed before the call, so a second Finish
        // answers nothing and the callback may itself call Ask without its new prompt being closed
        // here.
        var answer = _answer;
        _answer = null;
        Close();
        answer?.Invoke(name);
    }

    private static void EnsureEventSystem()
    {
        // An existing event system is kept. One created here is separate from the prompt's root,
        // so Close leaves it in place.
        if (EventSystem.Current is not null)
            return;
        var go = new GameObject("EventSystem");
        go.AddComponent<EventSystem>();
        go.AddComponent<StandaloneInputModule>();
    }

    private static void Button(RectTransform parent, string name, string caption, Vector2 position, Action onClick)
    {
        var rect = Rect(name, parent, new Vector2(170, 50), position);
        rect.GameObject.AddComponent<Image>().Color = new Color(0.25f, 0.5f, 0.85f);
        rect.GameObject.AddComponent<Button>().OnClick.AddListener(onClick);
        Label(rect, "Text", caption, new Vector2(170, 50), Vector2.Zero, 22);
    }

    private static Text Label(RectTransform parent, string name, string value, Vector2 size, Vector2 position, int fontSize, Color? color = null)
    {
        var text = Rect(name, parent, size, position).GameObject.AddComponent<Text>();
        text.Font = Engine.Text.Font.Default;
        text.FontSize = fontSize;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = color ?? Color.White;
        text.Value = value;
        return text;
    }

    private static RectTransform Rect(string name, RectTransform parent, Vector2 size, Vector2 position = default)
    {
        var rect = new GameObject(name).AddComponent<RectTransform>();
        rect.SetParent(parent, worldPositionStays: false);
        // With both anchors on the parent's centre, SizeDelta is the actual size and
        // AnchoredPosition the offset from that centre.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    private static void Stretch(RectTransform rect)
    {
        // With the anchors on opposite corners, SizeDelta is the difference from the parent's
        // size, so zero fills the parent.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
    }
}
