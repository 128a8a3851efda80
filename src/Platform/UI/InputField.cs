namespace Platform.UI;

/// <summary>
/// A one-line text entry. A tap focuses it; typed text goes to the focused field, checked against its
/// content type and cut at its character limit, firing <see cref="OnValueChanged"/> per change. A line
/// break, the return key or selecting anything else ends the edit and fires <see cref="OnEndEdit"/>.
/// Text set by code is cut at the limit but not checked against the content type.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    [Persist] private string text = "";
    [Persist] private int characterLimit;
    [Persist] private InputContentType contentType;
    [Persist] private bool readOnly;
    [Persist] private Text? textComponent;
    [Persist] private Graphic? placeholder;
    [Persist] private UiEvent<string> onValueChanged = new();
    [Persist] private UiEvent<string> onEndEdit = new();
    private bool focused;

    public UiEvent<string> OnValueChanged => onValueChanged;

    public UiEvent<string> OnEndEdit => onEndEdit;

    /// <summary>The text; a change fires <see cref="OnValueChanged"/>.</summary>
    public string Text
    {
        get => text;
        set => SetText(value, true);
    }

    /// <summary>Most characters the field holds; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            SetText(text, true);
        }
    }

    public InputContentType ContentType
    {
        get => contentType;
        set
        {
            contentType = value;
            ShowText();
        }
    }

    public bool ReadOnly
    {
        get => readOnly;
        set => readOnly = value;
    }

    /// <summary>The text widget showing the field's text (asterisks for a password).</summary>
    public Text? TextComponent
    {
        get => textComponent;
        set
        {
            textComponent = value;
            ShowText();
        }
    }

    /// <summary>Shown (enabled) while the field is empty.</summary>
    public Graphic? Placeholder
    {
        get => placeholder;
        set
        {
            placeholder = value;
            ShowText();
        }
    }

    /// <summary>Taking typed text.</summary>
    public bool IsFocused => focused && !IsDestroyed;

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public void OnPointerClick(PointerEventData eventData) => Activate();

    /// <summary>Focuses the field, as a tap does.</summary>
    public void Activate()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        if (!IsSelected) Select();
        focused = true;
    }

    /// <summary>Ends the edit: the field loses focus and fires <see cref="OnEndEdit"/>.</summary>
    public void Submit()
    {
        if (!focused) return;
        focused = false;
        onEndEdit.Invoke(text);
    }

    internal void TypeText(string typed)
    {
        foreach (char c in typed)
        {
            if (!focused) return;
            if (c is '\n' or '\r')
            {
                Submit();
                continue;
            }
            if (readOnly) continue;
            if (c == '\b')
            {
                if (text.Length > 0) SetText(text[..^1], true);
                continue;
            }
            if (characterLimit > 0 && text.Length >= characterLimit) continue;
            if (!Accepts(c)) continue;
            SetText(text + c, true);
        }
    }

    private bool Accepts(char c)
    {
        if (char.IsControl(c)) return false;
        switch (contentType)
        {
            case InputContentType.IntegerNumber:
                return char.IsAsciiDigit(c) || (c == '-' && text.Length == 0);
            case InputContentType.DecimalNumber:
                return char.IsAsciiDigit(c) || (c == '-' && text.Length == 0) || (c == '.' && !text.Contains('.'));
            case InputContentType.Pin:
                return char.IsAsciiDigit(c);
            case InputContentType.Alphanumeric:
                return char.IsAsciiLetterOrDigit(c);
            case InputContentType.Name:
                return char.IsLetter(c) || c == ' ' || c == '\'';
            case InputContentType.EmailAddress:
                if (c == '@') return !text.Contains('@');
                return char.IsAsciiLetterOrDigit(c) || "!#$%&'*+-/=?^_`{|}~.".Contains(c);
            default:
                return true;
        }
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (value == text)
        {
            ShowText();
            return;
        }
        text = value;
        ShowText();
        if (notify) onValueChanged.Invoke(text);
    }

    private void ShowText()
    {
        if (textComponent.Exists()) textComponent.Value = contentType == InputContentType.Password ? new string('*', text.Length) : text;
        if (placeholder.Exists()) placeholder.Enabled = text.Length == 0;
    }

    protected override void OnWake()
    {
        ShowText();
    }

    protected override void OnSelected()
    {
        if (IsActiveAndEnabled && IsInteractable()) focused = true;
    }

    protected override void OnDeselected() => Submit();

    protected override void OnDisabled()
    {
        Submit();
        base.OnDisabled();
    }
}
