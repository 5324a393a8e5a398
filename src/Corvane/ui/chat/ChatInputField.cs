using System.Globalization;
using System.Text;
using Corvane.Engine;
using Corvane.Engine.EventSystems;
using Corvane.Engine.UI;

namespace Corvane;

/// <summary>
/// The chat entry box, edited on the phone's on-screen keyboard only: selecting it opens the keyboard on the
/// next frame, and the keyboard's done key hands the typed text over at once. Emoticons U+1F601 to U+1F64F
/// become the emoji tags 1 to 79 of a chat text, which the label "MobileText" (normally a chat text) shows; the
/// raw keyboard text is kept too, so reopening the keyboard shows the emoticons again. Expects three children
/// with texts: "Ghost" (the field's own text, for caret geometry), "MobileText" and "StandardText" (removed).
/// </summary>
[SceneComponent("ChatInputField", typeof(ChatSettings), nameof(ChatSettings.ReadChatInputField))]
public sealed class ChatInputField : InputField
{
    private const string GhostName = "Ghost";
    private const string MobileName = "MobileText";
    private const string StandardName = "StandardText";
    // The second unit of U+1F601 to U+1F64F; what it is above DE00 is the emoji number.
    private const char FirstEmoticon = '\uDE01';
    private const char LastEmoticon = '\uDE4F';
    private const int EmoticonBase = 0xDE00;

    // A default source for when no event system is running: the platform's own input.
    private static readonly BaseInput s_platformInput = new();

    private readonly StringBuilder _sb = new();
    private Text? m_TextComponent;
    private string _text = "";
    private bool _activateNextUpdate;
    private bool _mPreventFontCallback;

    /// <summary>The filtered text: emoticons as emoji tags. Setting it stores the value unfiltered in both texts.</summary>
    public override string Text
    {
        get => StoredText;
        set => SetText(value);
    }

    /// <summary>The text as typed on the keyboard, emoticons included.</summary>
    public string RawText => _text;

    /// <summary>The label the filtered text is shown in.</summary>
    public Text? Label => m_TextComponent is { IsAlive: true } label ? label : null;

    /// <summary>The input source of the current event system's input module; null without either.</summary>
    public static BaseInput? Input => EventSystem.Current?.CurrentInputModule?.Input;

    /// <summary>The pending input-method composition text.</summary>
    public static string CompositionString => (Input ?? s_platformInput).CompositionString;

    /// <summary>Whether the keyboard is open for this field.</summary>
    public bool IsEditing => Keyboard is not null;

    public string GetText() => StoredText;

    public void SetText(string val)
    {
        _text = val ?? "";
        StoredText = _text;
        UpdateLabel();
    }

    /// <summary>Copies <paramref name="str"/> with emoticons as emoji tags and every other surrogate dropped.</summary>
    public string OnFilter(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        _sb.Clear();
        foreach (var c in str)
        {
            if (!char.IsSurrogate(c))
                _sb.Append(c);
            else if (c is >= FirstEmoticon and <= LastEmoticon)
                _sb.Append(CultureInfo.InvariantCulture, $"<e=>{c - EmoticonBase}</e>");
        }
        return _sb.ToString();
    }

    protected override void Start()
    {
        base.Start();
        var ghost = ChildText(GhostName);
        m_TextComponent = ChildText(MobileName);
        TextComponent = ghost;
        if (Transform.FindChild(StandardName) is { } standard)
            Destroy(standard.GameObject);
        UpdateLabel();
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        _activateNextUpdate = true;
    }

    /// <summary>Ends an edit: done takes the keyboard's text over, cancel or a lost focus keep the texts as they were.</summary>
    public override void OnDeselect(BaseEventData eventData)
    {
        if (Keyboard is not { } keyboard)
            return;
        var status = keyboard.Status;
        var typed = keyboard.Text;
        base.OnDeselect(eventData);
        if (Keyboard is { } open)
        {
            open.Active = false;
            Keyboard = null;
        }
        if (status != TouchScreenKeyboardStatus.Done)
            return;
        _text = typed;
        StoredText = OnFilter(typed);
        UpdateLabel();
    }

    // After every frame's updates, in place of the input field's own: open the keyboard a frame after the
    // selection, end the edit once the keyboard closed.
    protected override void LateUpdate()
    {
        if (_activateNextUpdate)
        {
            _activateNextUpdate = false;
            if (!IsEditing)
            {
                ActivateInputFieldInternal();
                return;
            }
        }
        if (Keyboard is { Status: not TouchScreenKeyboardStatus.Visible })
            EndEdit();
    }

    protected override void ActivateInputFieldInternal()
    {
        if (EventSystem.Current is not { } system)
            return;
        if (!ReferenceEquals(system.CurrentSelectedGameObject, GameObject))
            system.SetSelectedGameObject(GameObject);
        if (Input is { TouchSupported: true })
            TouchScreenKeyboard.HideInput = ShouldHideMobileInput;
        Keyboard = TouchScreenKeyboard.Open(_text, KeyboardType, InputType == InputType.AutoCorrect, MultiLine, false, false, "", CharacterLimit);
    }

    /// <summary>Shows the stored text, with any composition at the caret, in the label.</summary>
    protected override void UpdateLabel()
    {
        if (Label is not { Font: not null } label || _mPreventFontCallback)
            return;
        _mPreventFontCallback = true;
        try
        {
            var stored = StoredText;
            var full = stored;
            var composition = CompositionString;
            if (composition.Length > 0)
            {
                var caret = Math.Clamp(CaretPosition, 0, stored.Length);
                full = string.Concat(stored.AsSpan(0, caret), composition, stored.AsSpan(caret));
            }
            if (Placeholder is { } placeholder)
                placeholder.Enabled = string.IsNullOrEmpty(full);
            if (!IsEditing)
            {
                DrawStart = 0;
                DrawEnd = stored.Length;
            }
            if (full.Length > 0)
            {
                var settings = label.GetGenerationSettings(label.RectTransform.Rect.Size);
                settings.VerticalOverflow = Engine.Text.VerticalWrapMode.Overflow;
                CachedInputTextGenerator.Populate(full, settings);
                var start = Math.Clamp(DrawStart, 0, full.Length);
                var end = Math.Clamp(DrawEnd, start, full.Length);
                full = full[start..end];
            }
            label.Value = full;
            MarkGeometryAsDirty();
        }
        finally
        {
            _mPreventFontCallback = false;
        }
    }

    /// <summary>
    /// The keyboard closed by itself: the edit ends, and the event system lets go of the field too, so the
    /// next tap selects it and opens the keyboard again.
    /// </summary>
    private void EndEdit()
    {
        if (EventSystem.Current is { } system && ReferenceEquals(system.CurrentSelectedGameObject, GameObject))
            system.SetSelectedGameObject(null);
        else
            OnDeselect(null!);
    }

    private Text? ChildText(string name)
    {
        var text = Transform.FindChild(name)?.GameObject.GetComponent<Text>();
        if (text is null)
            Log.Warning($"ChatInputField '{GameObject.Name}' has no child \"{name}\" with a text");
        return text;
    }
}
