using Corvane.Engine.EventSystems;
using Corvane.Engine.Text;

namespace Corvane.Engine.UI;

/// <summary>
/// A text entry box edited through the phone's on-screen keyboard: selecting it opens the keyboard on the
/// next frame; what is typed there flows into <see cref="Text"/> (validated by content type, cut at the
/// character limit); done or a lost focus ends the edit, cancel restores the text from before. The label
/// shows the part of long text around the caret (the draw range).
/// </summary>
[SceneComponent("InputField", typeof(UiComponents), nameof(UiComponents.ReadInputField))]
public partial class InputField : Selectable, IPointerClickHandler, IUpdateSelectedHandler
{
    private string _text = "";
    private string _originalText = "";
    private Text? _textComponent;
    private Graphic? _placeholder;
    private int _characterLimit;
    private int _caretPosition;
    private int _selectionAnchor;
    private bool _allowInput;
    private bool _wasCanceled;
    private bool _preventCallback;
    private TextGenerator? _inputGenerator;

    /// <summary>
    /// Decides what a character added to the text becomes, given the text accepted before it and its index:
    /// returns the text to insert in its place, "" or null to drop it. A surrogate pair comes as one text.
    /// </summary>
    public delegate string? ValidateInput(string text, int charIndex, string addedChar);

    public UIEvent<string> OnValueChanged { get; private set; } = new();

    /// <summary>Checks every character the text takes, after the content type's own rule; null for none.</summary>
    public ValidateInput? OnValidateInput { get; set; }

    /// <summary>Raised when an edit ends (done, focus lost, or cancelled) with the text then.</summary>
    public UIEvent<string> OnEndEdit { get; private set; } = new();

    public virtual string Text
    {
        get => _text;
        set => SetText(value, sendCallback: true);
    }

    /// <summary>The label that shows the text.</summary>
    public Text? TextComponent
    {
        get => _textComponent is { IsAlive: true } ? _textComponent : null;
        set
        {
            _textComponent = value;
            UpdateLabel();
        }
    }

    /// <summary>Shown instead of the label while the text is empty.</summary>
    public Graphic? Placeholder
    {
        get => _placeholder is { IsAlive: true } ? _placeholder : null;
        set
        {
            _placeholder = value;
            UpdateLabel();
        }
    }

    /// <summary>Most UTF-16 characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            if (_characterLimit > 0 && _text.Length > _characterLimit)
                SetText(_text, sendCallback: true);
            if (Keyboard is { } keyboard)
                keyboard.CharacterLimit = _characterLimit;
        }
    }

    public ContentType ContentType { get; set; }

    public InputType InputType { get; set; }

    public LineType LineType { get; set; }

    public TouchScreenKeyboardType KeyboardType { get; set; }

    public bool MultiLine => LineType != LineType.SingleLine;

    public bool ReadOnly { get; set; }

    /// <summary>Hide the keyboard's own input line and rely on the field's label.</summary>
    public bool ShouldHideMobileInput { get; set; }

    /// <summary>Whether an edit is in progress (the keyboard is open for this field).</summary>
    public bool IsFocused => _allowInput;

    public bool WasCanceled => _wasCanceled;

    public int CaretPosition
    {
        get => _caretPosition;
        set
        {
            _caretPosition = Math.Clamp(value, 0, _text.Length);
            _selectionAnchor = _caretPosition;
        }
    }

    /// <summary>The other end of the selection; equal to the caret when nothing is selected.</summary>
    public int SelectionAnchorPosition
    {
        get => _selectionAnchor;
        set => _selectionAnchor = Math.Clamp(value, 0, _text.Length);
    }

    public int SelectionFocusPosition
    {
        get => _caretPosition;
        set => _caretPosition = Math.Clamp(value, 0, _text.Length);
    }

    /// <summary>The open on-screen keyboard of this field's edit.</summary>
    protected TouchScreenKeyboard? Keyboard { get; set; }

    /// <summary>The first character of the text shown in the label.</summary>
    protected int DrawStart { get; set; }

    /// <summary>One past the last character shown in the label.</summary>
    protected int DrawEnd { get; set; }

    /// <summary>The stored text, set without validation or callbacks.</summary>
    protected string StoredText
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Open the keyboard at the next late update (selection does this).</summary>
    protected bool ShouldActivateNextUpdate { get; set; }

    /// <summary>Lays the full text out to find the draw range; separate from the label's own generator.</summary>
    public TextGenerator CachedInputTextGenerator => _inputGenerator ??= new TextGenerator();

    public void SetTextWithoutNotify(string value) => SetText(value, sendCallback: false);

    /// <summary>Has the label refill its mesh at the next canvas update.</summary>
    protected void MarkGeometryAsDirty() => TextComponent?.SetVerticesDirty();

    /// <summary>Starts an edit at the next late update.</summary>
    public void ActivateInputField()
    {
        if (TextComponent is null || !IsActiveAndEnabled)
            return;
        if (IsFocused && Keyboard is { Active: false })
        {
            Keyboard.Active = true;
            Keyboard.Text = _text;
        }
        ShouldActivateNextUpdate = true;
    }

    /// <summary>Ends the edit: closes the keyboard, restores the text if cancelled, raises end-edit.</summary>
    public void DeactivateInputField()
    {
        if (!_allowInput)
            return;
        _allowInput = false;
        if (_wasCanceled)
            SetText(_originalText, sendCallback: true);
        if (Keyboard is not null)
        {
            Keyboard.Active = false;
            Keyboard = null;
        }
        _caretPosition = _selectionAnchor = 0;
        OnEndEdit.Invoke(_text);
        UpdateLabel();
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerEventData.InputButton.Left)
            ActivateInputField();
    }

    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (IsFocused)
            eventData.Use();
    }

    /// <summary>Opens the on-screen keyboard for this field and starts the edit now.</summary>
    protected virtual void ActivateInputFieldInternal()
    {
        if (EventSystem.Current is not { } system)
            return;
        if (!ReferenceEquals(system.CurrentSelectedGameObject, GameObject))
            system.SetSelectedGameObject(GameObject);
        TouchScreenKeyboard.HideInput = ShouldHideMobileInput;
        Keyboard = TouchScreenKeyboard.Open(
            _text,
            KeyboardType,
            InputType == InputType.AutoCorrect,
            MultiLine,
            InputType == InputType.Password || ContentType == ContentType.Password,
            false,
            "",
            _characterLimit);
        _allowInput = true;
        _originalText = _text;
        _wasCanceled = false;
        CaretPosition = _text.Length;
        UpdateLabel();
    }

    /// <summary>Takes the keyboard's text each frame and ends the edit once the keyboard closed.</summary>
    protected override void LateUpdate()
    {
        if (ShouldActivateNextUpdate)
        {
            ShouldActivateNextUpdate = false;
            if (!IsFocused)
            {
                ActivateInputFieldInternal();
                return;
            }
        }
        if (!IsFocused || Keyboard is not { } keyboard)
            return;
        if (!keyboard.Active)
        {
            _wasCanceled = keyboard.Status == TouchScreenKeyboardStatus.Canceled;
            if (!_wasCanceled)
                TakeKeyboardText(keyboard);
            if (EventSystem.Current is { } system && ReferenceEquals(system.CurrentSelectedGameObject, GameObject))
                system.SetSelectedGameObject(null);
            else
                DeactivateInputField();
            return;
        }
        TakeKeyboardText(keyboard);
    }

    private void TakeKeyboardText(TouchScreenKeyboard keyboard)
    {
        var typed = keyboard.Text;
        if (typed == _text)
            return;
        if (ReadOnly)
        {
            keyboard.Text = _text;
            return;
        }
        SetText(typed, sendCallback: true);
        if (_text != typed && keyboard.Active)
            keyboard.Text = _text;
        CaretPosition = _text.Length;
        UpdateLabel();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateLabel();
    }

    protected override void OnDisable()
    {
        DeactivateInputField();
        ShouldActivateNextUpdate = false;
        base.OnDisable();
    }

    protected override void RemapReferences(CloneMap map)
    {
        base.RemapReferences(map);
        _textComponent = map.Resolve(_textComponent);
        _placeholder = map.Resolve(_placeholder);
    }

    protected override Component Clone()
    {
        var copy = (InputField)base.Clone();
        copy.OnValueChanged = OnValueChanged.CopyPersistent();
        copy.OnEndEdit = OnEndEdit.CopyPersistent();
        // Set by code at run time, like run-time listeners, so no part of the template.
        copy.OnValidateInput = null;
        copy._allowInput = false;
        copy._inputGenerator = null;
        copy.Keyboard = null;
        copy.ShouldActivateNextUpdate = false;
        return copy;
    }
}
