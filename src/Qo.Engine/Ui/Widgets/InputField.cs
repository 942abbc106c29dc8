namespace Qo.Engine.Ui;

/// <summary>An editable text: caret, selection, masking, placeholder, character filters, clipboard and end-of-edit events.</summary>
/// <remarks>
/// <para>Pressing the field gives it the focus (the event system's selected object); while focused it reads the
/// frame's typed text (Hangul and other composed characters included) and the editing keys. Enter ends editing on a
/// single-line or submit field, and so does losing focus: both run <see cref="onEndEdit"/> once.</para>
/// <para>Every inserted character (typed, pasted or set through <see cref="text"/>) passes <see cref="onValidateInput"/>
/// when set, otherwise <see cref="characterValidation"/>; a result of '\0' drops it. <see cref="characterLimit"/>
/// above zero caps the length. A masked field never copies or cuts to the clipboard.</para>
/// </remarks>
public partial class InputField : Selectable, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IUiDrawable
{
    /// <summary>Decides a character about to be inserted at a position of the text; '\0' refuses it.</summary>
    public delegate char ValidateInput(string text, int charIndex, char addedChar);

    /// <summary>A text event of a field (its text).</summary>
    public class InputFieldEvent : UiEvent<string>
    {
    }

    private string m_Text = "";
    private Text? m_TextComponent;
    private InputContentType m_ContentType;
    private InputType m_InputType;
    private CharacterValidation m_CharacterValidation;
    private InputLineType m_LineType;
    private bool m_Focused;
    private int m_FocusFrame = -1;
    private int m_Anchor;
    private int m_Focus;

    /// <summary>Listeners run with the text after each change.</summary>
    public InputFieldEvent onValueChanged { get; set; } = new();
    /// <summary>Listeners run with the text when editing ends (Enter or focus lost).</summary>
    public InputFieldEvent onEndEdit { get; set; } = new();
    /// <summary>Listeners run with the text when Enter ends editing.</summary>
    public InputFieldEvent onSubmit { get; set; } = new();
    /// <summary>Listeners run with the text when the field gains focus.</summary>
    public InputFieldEvent onFocusGained { get; set; } = new();
    /// <summary>Listeners run with the text when the field loses focus.</summary>
    public InputFieldEvent onFocusLost { get; set; } = new();
    /// <summary>A character filter that replaces <see cref="characterValidation"/> when set.</summary>
    public ValidateInput? onValidateInput { get; set; }

    /// <summary>The label that shows the text (its markup reading is turned off).</summary>
    public Text? textComponent
    {
        get => m_TextComponent;
        set
        {
            m_TextComponent = value;
            if (value is not null) value.supportRichText = false;
            UpdateLabel();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder
    {
        get => m_Placeholder;
        set
        {
            m_Placeholder = value;
            m_PlaceholderShownFor = null;
            UpdateLabel();
        }
    }

    private Graphic? m_Placeholder;
    /// <summary>Greatest number of characters; 0 = no limit.</summary>
    public int characterLimit { get; set; }
    /// <summary>The character shown for each one of a masked text.</summary>
    public char asteriskChar { get; set; } = '*';
    /// <summary>Whether the text can be selected and copied but not changed.</summary>
    public bool readOnly { get; set; }
    /// <summary>Caret blinks per second.</summary>
    public float caretBlinkRate { get; set; } = 0.85f;
    /// <summary>Caret width in reference units.</summary>
    public float caretWidth { get; set; } = 2f;
    /// <summary>Caret colour.</summary>
    public Color caretColor { get; set; } = Color.FromBytes(50, 50, 50);
    /// <summary>Colour behind selected text.</summary>
    public Color selectionColor { get; set; } = Color.FromBytes(168, 206, 255, 192);

    /// <summary>What the field accepts; setting it sets <see cref="inputType"/>, <see cref="characterValidation"/> and single-line for the fixed types.</summary>
    public InputContentType contentType
    {
        get => m_ContentType;
        set
        {
            m_ContentType = value;
            (InputType type, CharacterValidation validation)? preset = value switch
            {
                InputContentType.Standard => (InputType.Standard, CharacterValidation.None),
                InputContentType.IntegerNumber => (InputType.Standard, CharacterValidation.Integer),
                InputContentType.DecimalNumber => (InputType.Standard, CharacterValidation.Decimal),
                InputContentType.Alphanumeric => (InputType.Standard, CharacterValidation.Alphanumeric),
                InputContentType.Name => (InputType.Standard, CharacterValidation.Name),
                InputContentType.EmailAddress => (InputType.Standard, CharacterValidation.EmailAddress),
                InputContentType.Password => (InputType.Password, CharacterValidation.None),
                InputContentType.Pin => (InputType.Password, CharacterValidation.Integer),
                _ => null,
            };
            if (preset is not { } p) return;
            m_InputType = p.type;
            m_CharacterValidation = p.validation;
            if (value != InputContentType.Standard) m_LineType = InputLineType.SingleLine;
            UpdateLabel();
        }
    }

    /// <summary>Shown or masked (setting it makes the content type custom).</summary>
    public InputType inputType
    {
        get => m_InputType;
        set
        {
            m_InputType = value;
            m_ContentType = InputContentType.Custom;
            UpdateLabel();
        }
    }

    /// <summary>The built-in character filter (setting it makes the content type custom).</summary>
    public CharacterValidation characterValidation
    {
        get => m_CharacterValidation;
        set
        {
            m_CharacterValidation = value;
            m_ContentType = InputContentType.Custom;
        }
    }

    /// <summary>What Enter does.</summary>
    public InputLineType lineType
    {
        get => m_LineType;
        set => m_LineType = value;
    }

    /// <summary>Whether the text wraps into several lines.</summary>
    public bool multiLine => m_LineType != InputLineType.SingleLine;

    /// <summary>Whether the field is being edited.</summary>
    public bool isFocused => m_Focused;

    /// <summary>The text; setting it filters and caps it like typing and runs <see cref="onValueChanged"/> when it changes.</summary>
    public string text
    {
        get => m_Text;
        set => SetText(value, true);
    }

    /// <summary>Sets the text without running the listeners.</summary>
    public void SetTextWithoutNotify(string input) => SetText(input, false);

    private void SetText(string? input, bool sendCallback)
    {
        input ??= "";
        if (!multiLine) input = input.Replace("\n", "", StringComparison.Ordinal).Replace("\r", "", StringComparison.Ordinal).Replace("\t", "", StringComparison.Ordinal);
        string filtered = "";
        if (onValidateInput is not null || m_CharacterValidation != CharacterValidation.None)
            foreach (var ch in input)
            {
                char c = onValidateInput?.Invoke(filtered, filtered.Length, ch) ?? Validate(filtered, filtered.Length, ch);
                if (c != '\0') filtered += c;
            }
        else filtered = input;
        if (characterLimit > 0 && filtered.Length > characterLimit) filtered = filtered[..characterLimit];
        if (filtered == m_Text) return;
        m_Text = filtered;
        m_Anchor = Math.Min(m_Anchor, m_Text.Length);
        m_Focus = Math.Min(m_Focus, m_Text.Length);
        if (sendCallback) onValueChanged.Invoke(m_Text);
        UpdateLabel();
    }

    /// <summary>The caret's character index (the moving end of the selection).</summary>
    public int caretPosition
    {
        get => m_Focus;
        set => SetSelection(value, value);
    }

    /// <summary>The fixed end of the selection.</summary>
    public int selectionAnchorPosition
    {
        get => m_Anchor;
        set => SetSelection(value, m_Focus);
    }

    /// <summary>The moving end of the selection (the caret).</summary>
    public int selectionFocusPosition
    {
        get => m_Focus;
        set => SetSelection(m_Anchor, value);
    }

    /// <summary>The selected part of the text ("" without a selection).</summary>
    public string selectedText => m_Text[Math.Min(m_Anchor, m_Focus)..Math.Max(m_Anchor, m_Focus)];

    private void SetSelection(int anchor, int focus)
    {
        m_Anchor = Math.Clamp(anchor, 0, m_Text.Length);
        m_Focus = Math.Clamp(focus, 0, m_Text.Length);
        ResetBlink();
        UpdateLabel();
    }

    /// <summary>Starts editing (the field takes the focus); the caret goes to the end.</summary>
    public void ActivateInputField()
    {
        if (!IsActive() || !IsInteractable()) return;
        if (!IsSelected())
        {
            EventSystem.Of(gameObject.App).SetSelectedGameObject(gameObject);
            return;
        }
        StartEditing(true);
    }

    private void StartEditing(bool caretToEnd)
    {
        if (m_Focused || !IsInteractable()) return;
        m_Focused = true;
        m_FocusFrame = gameObject.App.Clocks.FrameCount;
        if (caretToEnd) SetSelection(m_Text.Length, m_Text.Length);
        onFocusGained.Invoke(m_Text);
    }

    /// <summary>Ends editing, running <see cref="onEndEdit"/> once; the focus stays unless it is being lost.</summary>
    public void DeactivateInputField()
    {
        if (!m_Focused) return;
        m_Focused = false;
        m_Anchor = m_Focus;
        UpdateLabel();
        onEndEdit.Invoke(m_Text);
    }

    /// <inheritdoc />
    public override void OnSelect(PointerEventData? eventData)
    {
        base.OnSelect(eventData);
        // A press places the caret itself.
        StartEditing(eventData is null);
    }

    /// <inheritdoc />
    public override void OnDeselect(PointerEventData? eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
        onFocusLost.Invoke(m_Text);
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        if (IsSelected()) EventSystem.Of(gameObject.App).SetSelectedGameObject(null);
        DeactivateInputField();
        base.OnDisable();
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateLabel();
    }
}
