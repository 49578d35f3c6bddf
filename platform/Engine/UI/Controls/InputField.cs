namespace Engine.UI;

/// <summary>
/// An editable text box. A click (or <see cref="Select"/>) focuses it; while focused it takes the typed characters
/// and the editing keys (Backspace, Delete, the arrows with or without Shift, Home, End, Ctrl+A, Ctrl+C/X/V, Return, Escape)
/// and places the caret and the selection from the mouse. Each typed character passes the content type's check or
/// <see cref="onValidateInput"/> and the <see cref="characterLimit"/>; <see cref="onValueChanged"/> reports every
/// change and <see cref="onEndEdit"/> the text when editing ends. The shown text goes into <see cref="textComponent"/>
/// (masked for passwords), the placeholder shows while the text is empty.
/// </summary>
public class InputField : Selectable, IUpdateSelectedHandler, IBeginDragHandler, IDragHandler, IEndDragHandler,
    IPointerClickHandler, ISubmitHandler
{
    /// <summary>What the field holds; sets the line type, input type, keyboard and character check together.</summary>
    public enum ContentType
    {
        Standard = 0,
        Autocorrected = 1,
        IntegerNumber = 2,
        DecimalNumber = 3,
        Alphanumeric = 4,
        Name = 5,
        EmailAddress = 6,
        Password = 7,
        Pin = 8,
        Custom = 9,
    }

    /// <summary>How the typed text is shown.</summary>
    public enum InputType
    {
        Standard = 0,
        AutoCorrect = 1,
        Password = 2,
    }

    /// <summary>Which characters are accepted.</summary>
    public enum CharacterValidation
    {
        None = 0,
        Integer = 1,
        Decimal = 2,
        Alphanumeric = 3,
        Name = 4,
        EmailAddress = 5,
    }

    /// <summary>Whether the field takes several lines and what Return does.</summary>
    public enum LineType
    {
        /// <summary>One line; Return ends editing.</summary>
        SingleLine = 0,

        /// <summary>Wrapped lines; Return ends editing.</summary>
        MultiLineSubmit = 1,

        /// <summary>Wrapped lines; Return starts a new line.</summary>
        MultiLineNewline = 2,
    }

    /// <summary>Checks one typed character: returns it (or a replacement) to insert, or '\0' to refuse it.</summary>
    public delegate char OnValidateInput(string text, int charIndex, char addedChar);

    /// <summary>The event raised with the text when editing ends.</summary>
    public sealed class SubmitEvent : UIEvent<string>
    {
    }

    /// <summary>The event raised with the text after every change.</summary>
    public sealed class OnChangeEvent : UIEvent<string>
    {
    }

    const string EmailSpecialCharacters = "!#$%&'*+-/=?^_`{|}~";

    [SerializeField] Text? m_TextComponent;
    [SerializeField] Graphic? m_Placeholder;
    [SerializeField] ContentType m_ContentType = ContentType.Standard;
    [SerializeField] InputType m_InputType = InputType.Standard;
    [SerializeField] char m_AsteriskChar = '*';
    [SerializeField] TouchScreenKeyboardType m_KeyboardType = TouchScreenKeyboardType.Default;
    [SerializeField] LineType m_LineType = LineType.SingleLine;
    [SerializeField] CharacterValidation m_CharacterValidation = CharacterValidation.None;
    [SerializeField] int m_CharacterLimit;
    [SerializeField] string m_Text = "";
    [SerializeField] bool m_ReadOnly;
    [SerializeField] float m_CaretBlinkRate = 0.85f;
    [SerializeField] int m_CaretWidth = 1;
    [SerializeField] Color m_CaretColor = new(50f / 255f, 50f / 255f, 50f / 255f, 1f);
    [SerializeField] Color m_SelectionColor = new(168f / 255f, 206f / 255f, 255f / 255f, 192f / 255f);

    // Listeners belong to this instance: a clone starts with none.
    SubmitEvent m_OnEndEdit = new();
    OnChangeEvent m_OnValueChanged = new();
    OnValidateInput? m_OnValidateInput;

    int _caretPosition;
    int _caretSelectPosition;
    bool _allowInput;
    bool _shouldActivateNextUpdate;
    bool _wasCanceled;
    bool _updateDrag;
    string _originalText = "";
    InputFieldCaret? _caret;
    double _blinkStart;
    bool _caretShown;

    /// <summary>The text component that shows the text.</summary>
    public Text? textComponent
    {
        get => m_TextComponent;
        set
        {
            m_TextComponent = value;
            if (value is not null)
                value.supportRichText = false;
            UpdateLabel();
        }
    }

    /// <summary>The graphic shown while the text is empty.</summary>
    public Graphic? placeholder
    {
        get => m_Placeholder;
        set
        {
            m_Placeholder = value;
            UpdateLabel();
        }
    }

    /// <summary>The text. Setting it applies the character check and limit, raises <see cref="onValueChanged"/> on a change.</summary>
    public string text
    {
        get => m_Text;
        set => SetText(value, true);
    }

    /// <summary>Sets the text without raising <see cref="onValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string input) => SetText(input, false);

    /// <summary>What the field holds; setting it sets the line type, input type, keyboard and character check.</summary>
    public ContentType contentType
    {
        get => m_ContentType;
        set
        {
            if (m_ContentType == value)
                return;
            m_ContentType = value;
            EnforceContentType();
        }
    }

    /// <summary>Single or multi-line; a change makes the content type custom (and a single line makes it one line).</summary>
    public LineType lineType
    {
        get => m_LineType;
        set
        {
            if (m_LineType == value)
                return;
            m_LineType = value;
            SetToCustomIfContentTypeIsNot(ContentType.Standard, ContentType.Autocorrected);
        }
    }

    /// <summary>How the text is shown; a change makes the content type custom.</summary>
    public InputType inputType
    {
        get => m_InputType;
        set
        {
            if (m_InputType == value)
                return;
            m_InputType = value;
            SetToCustom();
        }
    }

    /// <summary>The on-screen keyboard asked for; a change makes the content type custom.</summary>
    public TouchScreenKeyboardType keyboardType
    {
        get => m_KeyboardType;
        set
        {
            if (m_KeyboardType == value)
                return;
            m_KeyboardType = value;
            SetToCustom();
        }
    }

    /// <summary>The characters accepted; a change makes the content type custom.</summary>
    public CharacterValidation characterValidation
    {
        get => m_CharacterValidation;
        set
        {
            if (m_CharacterValidation == value)
                return;
            m_CharacterValidation = value;
            SetToCustom();
        }
    }

    /// <summary>The most characters the text may have (0 for no limit); a lower limit cuts the text.</summary>
    public int characterLimit
    {
        get => m_CharacterLimit;
        set
        {
            int v = Math.Max(0, value);
            if (m_CharacterLimit == v)
                return;
            m_CharacterLimit = v;
            if (m_CharacterLimit > 0 && m_Text.Length > m_CharacterLimit)
                text = m_Text[..PairSafeLength(m_Text, m_CharacterLimit)];
        }
    }

    /// <summary>Whether the text can only be read and selected, not changed by the user.</summary>
    public bool readOnly
    {
        get => m_ReadOnly;
        set => m_ReadOnly = value;
    }

    /// <summary>The character shown in place of each character of a password.</summary>
    public char asteriskChar
    {
        get => m_AsteriskChar;
        set
        {
            m_AsteriskChar = value;
            UpdateLabel();
        }
    }

    /// <summary>Caret blinks a second (0 keeps it shown).</summary>
    public float caretBlinkRate
    {
        get => m_CaretBlinkRate;
        set => m_CaretBlinkRate = value;
    }

    /// <summary>The caret's width in canvas units.</summary>
    public int caretWidth
    {
        get => m_CaretWidth;
        set => m_CaretWidth = Math.Max(1, value);
    }

    /// <summary>The caret's colour.</summary>
    public Color caretColor
    {
        get => m_CaretColor;
        set => m_CaretColor = value;
    }

    /// <summary>The colour of the selection highlight.</summary>
    public Color selectionColor
    {
        get => m_SelectionColor;
        set => m_SelectionColor = value;
    }

    /// <summary>Whether the caret is in the shown half of its blink.</summary>
    internal bool caretVisible => _caretShown;

    /// <summary>Whether the field takes several lines.</summary>
    public bool multiLine => m_LineType != LineType.SingleLine;

    /// <summary>True while the field takes keyboard input.</summary>
    public bool isFocused => _allowInput;

    /// <summary>Raised with the text when editing ends (Return, Escape, or the field losing the selection).</summary>
    public SubmitEvent onEndEdit
    {
        get => m_OnEndEdit;
        set => m_OnEndEdit = value ?? new SubmitEvent();
    }

    /// <summary>Raised with the text after every change.</summary>
    public OnChangeEvent onValueChanged
    {
        get => m_OnValueChanged;
        set => m_OnValueChanged = value ?? new OnChangeEvent();
    }

    /// <summary>Checks each typed character in place of the content type's check; null removes it.</summary>
    public OnValidateInput? onValidateInput
    {
        get => m_OnValidateInput;
        set => m_OnValidateInput = value;
    }

    /// <summary>The caret: where the next character goes (also the selection's moving end).</summary>
    public int caretPosition
    {
        get => _caretSelectPosition;
        set
        {
            selectionAnchorPosition = value;
            selectionFocusPosition = value;
        }
    }

    /// <summary>The fixed end of the selection.</summary>
    public int selectionAnchorPosition
    {
        get => _caretPosition;
        set
        {
            _caretPosition = Math.Clamp(value, 0, m_Text.Length);
            UpdateLabel();
        }
    }

    /// <summary>The moving end of the selection (where the caret is).</summary>
    public int selectionFocusPosition
    {
        get => _caretSelectPosition;
        set
        {
            _caretSelectPosition = Math.Clamp(value, 0, m_Text.Length);
            UpdateLabel();
        }
    }

    /// <summary>The selected text ("" when nothing is selected).</summary>
    public string selectedText
    {
        get
        {
            int start = Math.Min(_caretPosition, _caretSelectPosition), end = Math.Max(_caretPosition, _caretSelectPosition);
            return start == end ? "" : m_Text[start..end];
        }
    }

    bool HasSelection => _caretPosition != _caretSelectPosition;

    /// <summary>Focuses the field at the next update.</summary>
    public void ActivateInputField()
    {
        if (m_TextComponent is null || m_TextComponent.IsDestroyed || !IsActive() || !IsInteractable())
            return;
        if (isFocused)
            return;
        _shouldActivateNextUpdate = true;
    }

    void ActivateInputFieldInternal()
    {
        if (EventSystem.current is { } es && !ReferenceEquals(es.currentSelectedSceneObject, sceneObject))
            es.SetSelectedSceneObject(sceneObject);
        _allowInput = true;
        _originalText = m_Text;
        _wasCanceled = false;
        // Focusing selects the whole text, so typing replaces it.
        _caretPosition = 0;
        _caretSelectPosition = m_Text.Length;
        UpdateLabel();
    }

    /// <summary>Ends editing: Escape restores the text from before; <see cref="onEndEdit"/> gets the final text.</summary>
    public void DeactivateInputField()
    {
        _shouldActivateNextUpdate = false;
        if (!_allowInput)
            return;
        _allowInput = false;
        if (_wasCanceled)
            SetText(_originalText, true);
        _caretPosition = _caretSelectPosition = 0;
        m_OnEndEdit.Invoke(m_Text);
        UpdateLabel();
    }

    /// <summary>Selects the field, which focuses it.</summary>
    public override void Select()
    {
        base.Select();
        ActivateInputField();
    }

    /// <inheritdoc/>
    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    /// <inheritdoc/>
    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        base.OnEnable();
        if (m_TextComponent is not null && !m_TextComponent.IsDestroyed)
            m_TextComponent.supportRichText = false;
        EnforceContentType();
        UpdateLabel();
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    /// <inheritdoc/>
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left)
            ActivateInputField();
    }

    /// <inheritdoc/>
    public virtual void OnSubmit(BaseEventData eventData)
    {
        if (IsActive() && IsInteractable() && !isFocused)
            _shouldActivateNextUpdate = true;
    }

    bool MayDrag(PointerEventData eventData) =>
        IsActive() && IsInteractable() && eventData.button == PointerEventData.InputButton.Left && m_TextComponent is not null;

    /// <summary>Selects the field; a press in a focused field puts the caret at the pressed character.</summary>
    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData))
            return;
        bool hadFocus = _allowInput;
        base.OnPointerDown(eventData);
        if (hadFocus && CharacterIndexAt(eventData.position, eventData.pressEventCamera) is int index)
        {
            _caretPosition = _caretSelectPosition = index;
            UpdateLabel();
        }
        eventData.Use();
    }

    /// <inheritdoc/>
    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (MayDrag(eventData))
            _updateDrag = true;
    }

    /// <summary>Dragging in a focused field moves the selection's moving end with the pointer.</summary>
    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_updateDrag || !MayDrag(eventData) || !_allowInput)
            return;
        if (CharacterIndexAt(eventData.position, eventData.pressEventCamera) is int index)
        {
            _caretSelectPosition = index;
            UpdateLabel();
        }
    }

    /// <inheritdoc/>
    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left)
            _updateDrag = false;
    }

    /// <summary>Takes this frame's keys and typed characters while focused (the event system calls it each frame).</summary>
    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (_shouldActivateNextUpdate)
        {
            _shouldActivateNextUpdate = false;
            ActivateInputFieldInternal();
            eventData.Use();
            return;
        }
        if (!isFocused)
            return;
        IReadOnlyList<KeyEvent> keys = Input.keyEvents;
        // Modifiers as they stood when each key came, so Shift+Right pressed and released in one frame still counts.
        bool shift = HeldAtFrameStart(KeyCode.LeftShift, keys) || HeldAtFrameStart(KeyCode.RightShift, keys);
        bool ctrl = HeldAtFrameStart(KeyCode.LeftControl, keys) || HeldAtFrameStart(KeyCode.RightControl, keys)
            || HeldAtFrameStart(KeyCode.LeftCommand, keys) || HeldAtFrameStart(KeyCode.RightCommand, keys);
        for (int i = 0; i < keys.Count; i++)
        {
            KeyEvent k = keys[i];
            if (k.keyCode is KeyCode.LeftShift or KeyCode.RightShift)
                shift = k.isDown;
            else if (k.keyCode is KeyCode.LeftControl or KeyCode.RightControl or KeyCode.LeftCommand or KeyCode.RightCommand)
                ctrl = k.isDown;
            if (!k.isDown)
                continue;
            if (!KeyPressed(k.keyCode, shift, ctrl))
            {
                DeactivateInputField();
                eventData.Use();
                return;
            }
        }
        string typed = Input.inputString;
        for (int i = 0; i < typed.Length; i++)
        {
            char c = typed[i];
            // Control characters come as keys above; a tab or newline only through their own keys.
            if (c < ' ' || c == '\u007f')
                continue;
            Append(c);
        }
        eventData.Use();
    }

    static bool HeldAtFrameStart(KeyCode key, IReadOnlyList<KeyEvent> keys)
    {
        for (int i = 0; i < keys.Count; i++)
        {
            if (keys[i].keyCode == key)
                return keys[i].isRepeat || !keys[i].isDown;
        }
        return Input.GetKey(key);
    }

    // One editing key; false when editing should end.
    bool KeyPressed(KeyCode key, bool shift, bool ctrl)
    {
        switch (key)
        {
            case KeyCode.Backspace:
                Backspace();
                return true;
            case KeyCode.Delete:
                ForwardDelete();
                return true;
            case KeyCode.Home:
                MoveCaret(0, shift);
                return true;
            case KeyCode.End:
                MoveCaret(m_Text.Length, shift);
                return true;
            case KeyCode.LeftArrow:
                MoveCaret(!shift && HasSelection ? Math.Min(_caretPosition, _caretSelectPosition) : _caretSelectPosition - 1, shift);
                return true;
            case KeyCode.RightArrow:
                MoveCaret(!shift && HasSelection ? Math.Max(_caretPosition, _caretSelectPosition) : _caretSelectPosition + 1, shift);
                return true;
            case KeyCode.A when ctrl:
                _caretPosition = 0;
                _caretSelectPosition = m_Text.Length;
                UpdateLabel();
                return true;
            case KeyCode.C when ctrl:
                CopySelection();
                return true;
            case KeyCode.X when ctrl:
                if (CopySelection() && !m_ReadOnly)
                {
                    DeleteSelection();
                    SendOnValueChanged();
                }
                return true;
            case KeyCode.V when ctrl:
                Paste(GUIUtility.systemCopyBuffer);
                return true;
            case KeyCode.Return:
            case KeyCode.KeypadEnter:
                if (m_LineType == LineType.MultiLineNewline)
                {
                    Append('\n');
                    return true;
                }
                return false;
            case KeyCode.Escape:
                _wasCanceled = true;
                return false;
            default:
                return true;
        }
    }

    // The selected text to the clipboard; a password field copies nothing, so its secret never leaves it.
    bool CopySelection()
    {
        if (!HasSelection || m_InputType == InputType.Password)
            return false;
        int start = Math.Min(_caretPosition, _caretSelectPosition), end = Math.Max(_caretPosition, _caretSelectPosition);
        GUIUtility.systemCopyBuffer = m_Text[start..end];
        return true;
    }

    // Pasted text goes in as typed characters: each passes the validation and the character limit; a single-line
    // field drops line breaks and tabs, as it does when they are typed.
    void Paste(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if ((c < ' ' && c is not ('\n' or '\t')) || c == '\u007f')
                continue;
            Append(c);
        }
    }

    void MoveCaret(int position, bool extendSelection)
    {
        int p = Math.Clamp(position, 0, m_Text.Length);
        _caretSelectPosition = p;
        if (!extendSelection)
            _caretPosition = p;
        UpdateLabel();
    }

    void DeleteSelection()
    {
        if (!HasSelection)
            return;
        int start = Math.Min(_caretPosition, _caretSelectPosition), end = Math.Max(_caretPosition, _caretSelectPosition);
        m_Text = m_Text.Remove(start, end - start);
        _caretPosition = _caretSelectPosition = start;
    }

    void Backspace()
    {
        if (m_ReadOnly)
            return;
        if (HasSelection)
        {
            DeleteSelection();
        }
        else if (_caretSelectPosition > 0)
        {
            int at = _caretSelectPosition - 1;
            // A surrogate pair goes as one character.
            int count = at > 0 && char.IsLowSurrogate(m_Text[at]) && char.IsHighSurrogate(m_Text[at - 1]) ? 2 : 1;
            at -= count - 1;
            m_Text = m_Text.Remove(at, count);
            _caretPosition = _caretSelectPosition = at;
        }
        else
        {
            return;
        }
        SendOnValueChanged();
    }

    void ForwardDelete()
    {
        if (m_ReadOnly)
            return;
        if (HasSelection)
        {
            DeleteSelection();
        }
        else if (_caretSelectPosition < m_Text.Length)
        {
            int at = _caretSelectPosition;
            int count = at + 1 < m_Text.Length && char.IsHighSurrogate(m_Text[at]) && char.IsLowSurrogate(m_Text[at + 1]) ? 2 : 1;
            m_Text = m_Text.Remove(at, count);
        }
        else
        {
            return;
        }
        SendOnValueChanged();
    }

    /// <summary>Types one character at the caret: checked by the validator, refused past the limit.</summary>
    protected virtual void Append(char input)
    {
        if (m_ReadOnly || !_allowInput)
            return;
        if (m_LineType == LineType.SingleLine && input is '\n' or '\r' or '\t')
            return;
        int insertAt = Math.Min(_caretPosition, _caretSelectPosition);
        string current = HasSelection ? m_Text.Remove(insertAt, Math.Abs(_caretSelectPosition - _caretPosition)) : m_Text;
        char c = input;
        if (m_OnValidateInput is not null)
            c = ValidateWithCallback(current, insertAt, input);
        else if (m_CharacterValidation != CharacterValidation.None)
            c = Validate(current, insertAt, input);
        if (c == '\0' || IsOrphanLowSurrogate(current, insertAt, c))
            return;
        if (m_CharacterLimit > 0 && current.Length + UnitsNeeded(c) > m_CharacterLimit)
            return;
        m_Text = current.Insert(insertAt, c.ToString());
        _caretPosition = _caretSelectPosition = insertAt + 1;
        SendOnValueChanged();
    }

    char ValidateWithCallback(string current, int index, char input)
    {
        try
        {
            return m_OnValidateInput!(current, index, input);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
            return '\0';
        }
    }

    void SetText(string? value, bool sendCallback)
    {
        value ??= "";
        value = value.Replace("\0", "");
        if (m_LineType == LineType.SingleLine)
            value = value.Replace("\n", "").Replace("\t", "");
        string next;
        if (m_OnValidateInput is not null || m_CharacterValidation != CharacterValidation.None)
        {
            var sb = new System.Text.StringBuilder(value.Length);
            for (int i = 0; i < value.Length; i++)
            {
                if (m_CharacterLimit > 0 && sb.Length >= m_CharacterLimit)
                    break;
                string soFar = sb.ToString();
                char c = m_OnValidateInput is not null ? ValidateWithCallback(soFar, soFar.Length, value[i]) : Validate(soFar, soFar.Length, value[i]);
                if (c == '\0' || IsOrphanLowSurrogate(soFar, soFar.Length, c))
                    continue;
                if (m_CharacterLimit > 0 && sb.Length + UnitsNeeded(c) > m_CharacterLimit)
                    break;
                sb.Append(c);
            }
            next = sb.ToString();
        }
        else
        {
            next = m_CharacterLimit > 0 && value.Length > m_CharacterLimit ? value[..PairSafeLength(value, m_CharacterLimit)] : value;
        }
        if (next == m_Text)
            return;
        m_Text = next;
        _caretPosition = Math.Min(_caretPosition, m_Text.Length);
        _caretSelectPosition = Math.Min(_caretSelectPosition, m_Text.Length);
        if (sendCallback)
            m_OnValueChanged.Invoke(m_Text);
        UpdateLabel();
    }

    // A character outside the basic plane (an emoji) is two UTF-16 units, a high then a low surrogate, which come
    // one at a time. The limit counts units, so it takes both halves or neither, and a low half whose high half
    // did not go in (refused or out of room) is dropped: the text never holds half a character.
    static int UnitsNeeded(char c) => char.IsHighSurrogate(c) ? 2 : 1;

    static bool IsOrphanLowSurrogate(string text, int insertAt, char c) =>
        char.IsLowSurrogate(c) && (insertAt == 0 || !char.IsHighSurrogate(text[insertAt - 1]));

    // The longest prefix of at most limit units that does not end in the high half of a pair.
    static int PairSafeLength(string text, int limit) =>
        limit > 0 && limit < text.Length && char.IsHighSurrogate(text[limit - 1]) ? limit - 1 : limit;

    void SendOnValueChanged()
    {
        m_OnValueChanged.Invoke(m_Text);
        UpdateLabel();
    }

    /// <summary>The content type's check of one character at <paramref name="pos"/> of <paramref name="text"/>.</summary>
    protected char Validate(string text, int pos, char ch)
    {
        switch (m_CharacterValidation)
        {
            case CharacterValidation.None:
                return ch;
            case CharacterValidation.Integer:
            case CharacterValidation.Decimal:
                {
                    // Nothing goes in front of a minus sign; a sign only at the start; one decimal point.
                    if (pos == 0 && text.Length > 0 && text[0] == '-')
                        return '\0';
                    if (ch is >= '0' and <= '9')
                        return ch;
                    if (ch == '-' && pos == 0)
                        return ch;
                    if (ch is '.' or ',' && m_CharacterValidation == CharacterValidation.Decimal
                        && !text.Contains('.') && !text.Contains(','))
                        return ch;
                    return '\0';
                }
            case CharacterValidation.Alphanumeric:
                return ch is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' ? ch : '\0';
            case CharacterValidation.Name:
                {
                    if (char.IsLetter(ch))
                    {
                        // The first letter of each word is capital, the others small.
                        bool wordStart = pos == 0 || text[pos - 1] == ' ';
                        return wordStart ? char.ToUpperInvariant(ch) : char.ToLowerInvariant(ch);
                    }
                    if (ch == '\'')
                        return pos > 0 && text[pos - 1] != ' ' && text[pos - 1] != '\'' && !text.Contains('\'') ? ch : '\0';
                    if (ch == ' ')
                        return pos > 0 && text[pos - 1] != ' ' && text[pos - 1] != '\'' ? ch : '\0';
                    return '\0';
                }
            case CharacterValidation.EmailAddress:
                {
                    if (ch is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9')
                        return ch;
                    if (ch == '@')
                        return text.Contains('@') ? '\0' : ch;
                    if (EmailSpecialCharacters.Contains(ch))
                        return ch;
                    if (ch == '.')
                    {
                        char before = pos > 0 ? text[pos - 1] : ' ';
                        char after = pos < text.Length ? text[pos] : '\n';
                        return before != '.' && after != '.' ? ch : '\0';
                    }
                    return '\0';
                }
            default:
                return ch;
        }
    }

    void SetToCustomIfContentTypeIsNot(params ContentType[] allowed)
    {
        if (m_ContentType == ContentType.Custom)
            return;
        foreach (ContentType t in allowed)
            if (m_ContentType == t)
                return;
        SetToCustom();
    }

    void SetToCustom() => m_ContentType = ContentType.Custom;

    void EnforceContentType()
    {
        switch (m_ContentType)
        {
            case ContentType.Standard:
                (m_InputType, m_KeyboardType, m_CharacterValidation) = (InputType.Standard, TouchScreenKeyboardType.Default, CharacterValidation.None);
                break;
            case ContentType.Autocorrected:
                (m_InputType, m_KeyboardType, m_CharacterValidation) = (InputType.AutoCorrect, TouchScreenKeyboardType.Default, CharacterValidation.None);
                break;
            case ContentType.IntegerNumber:
                m_LineType = LineType.SingleLine;
                (m_InputType, m_KeyboardType, m_CharacterValidation) = (InputType.Standard, TouchScreenKeyboardType.NumberPad, CharacterValidation.Integer);
                break;
            case ContentType.DecimalNumber:
                m_LineType = LineType.SingleLine;
                (m_InputType, m_KeyboardType, m_CharacterValidation) = (InputType.Standard, TouchScreenKeyboardType.NumbersAndPunctuation, CharacterValidation.Decimal);
                break;
            case ContentType.Alphanumeric:
                m_LineType = LineType.SingleLine;
                (m_InputType, m_KeyboardType, m_CharacterValidation) = (InputType.Standard, TouchScreenKeyboardType.ASCIICapable, CharacterValidation.Alphanumeric);
                break;
            case ContentType.Name:
                m_LineType = LineType.SingleLine;
                (m_InputType, m_KeyboardType, m_CharacterValidation) = (InputType.Standard, TouchScreenKeyboardType.Default, CharacterValidation.Name);
                break;
            case ContentType.EmailAddress:
                m_LineType = LineType.SingleLine;
                (m_InputType, m_KeyboardType, m_CharacterValidation) = (InputType.Standard, TouchScreenKeyboardType.EmailAddress, CharacterValidation.EmailAddress);
                break;
            case ContentType.Password:
                m_LineType = LineType.SingleLine;
                (m_InputType, m_KeyboardType, m_CharacterValidation) = (InputType.Password, TouchScreenKeyboardType.Default, CharacterValidation.None);
                break;
            case ContentType.Pin:
                m_LineType = LineType.SingleLine;
                (m_InputType, m_KeyboardType, m_CharacterValidation) = (InputType.Password, TouchScreenKeyboardType.NumberPad, CharacterValidation.Integer);
                break;
        }
        UpdateLabel();
    }

    // Shows the text (masked for passwords) and the placeholder while it is empty.
    void UpdateLabel()
    {
        if (m_TextComponent is null || m_TextComponent.IsDestroyed)
            return;
        string shown = m_InputType == InputType.Password ? new string(m_AsteriskChar, m_Text.Length) : m_Text;
        if (m_TextComponent.text != shown)
            m_TextComponent.text = shown;
        if (m_Placeholder is not null && !m_Placeholder.IsDestroyed)
            m_Placeholder.enabled = m_Text.Length == 0;
        // A change shows the caret at once and restarts its blink.
        _blinkStart = Time.unscaledTimeAsDouble;
        _caretShown = true;
        RefreshCaret();
    }

    // The caret graphic sits under the label, in front of the field's background: made when the field is focused.
    void RefreshCaret()
    {
        if (!_allowInput)
        {
            if (_caret is not null && !_caret.IsDestroyed)
                _caret.SetVerticesDirty();
            return;
        }
        if (m_TextComponent is null || m_TextComponent.IsDestroyed || m_TextComponent.transform.parent is not { } parent)
            return;
        if (_caret is null || _caret.IsDestroyed)
        {
            _caret = null;
            foreach (Transform child in parent)
            {
                if (child.sceneObject.GetComponent<InputFieldCaret>() is { } existing && (existing.owner is null || existing.owner == this))
                {
                    _caret = existing;
                    break;
                }
            }
            if (_caret is null)
            {
                var obj = new SceneObject(sceneObject.name + " Input Caret", parent);
                obj.AddComponent<RectTransform>();
                _caret = obj.AddComponent<InputFieldCaret>();
            }
            _caret.owner = this;
            _caret.transform.SetSiblingIndex(m_TextComponent.transform.GetSiblingIndex());
        }
        RectTransform label = m_TextComponent.rectTransform, caret = _caret.rectTransform;
        caret.anchorMin = label.anchorMin;
        caret.anchorMax = label.anchorMax;
        caret.pivot = label.pivot;
        caret.sizeDelta = label.sizeDelta;
        caret.anchoredPosition = label.anchoredPosition;
        caret.localScale = label.localScale;
        caret.localRotation = label.localRotation;
        _caret.SetVerticesDirty();
    }

    /// <summary>Blinks the caret while focused.</summary>
    protected virtual void LateUpdate()
    {
        if (!_allowInput || _caret is null || _caret.IsDestroyed)
            return;
        bool shown = m_CaretBlinkRate <= 0f
            || (Time.unscaledTimeAsDouble - _blinkStart) * m_CaretBlinkRate % 1.0 < 0.5;
        if (shown != _caretShown)
        {
            _caretShown = shown;
            _caret.SetVerticesDirty();
        }
    }

    // The caret index nearest a screen point, from the laid-out characters of the text component.
    int? CharacterIndexAt(Vector2 screenPoint, Rendering.Camera? cam)
    {
        Text? label = m_TextComponent;
        if (label is null || label.IsDestroyed)
            return null;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(label.rectTransform, screenPoint, cam, out Vector2 local))
            return null;
        TextGenerator gen = label.cachedTextGenerator;
        if (gen.characters.Count == 0 || gen.lines.Count == 0)
            return 0;
        float scale = label.pixelsPerUnit > 0 ? 1f / label.pixelsPerUnit : 1f;
        IList<UILineInfo> lines = gen.lines;
        int line = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            if (local.y <= lines[i].topY * scale)
                line = i;
        }
        int start = lines[line].startCharIdx;
        int end = line + 1 < lines.Count ? lines[line + 1].startCharIdx : gen.characters.Count;
        end = Math.Min(end, m_Text.Length);
        for (int i = start; i < end && i < gen.characters.Count; i++)
        {
            UICharInfo ch = gen.characters[i];
            float middle = (ch.cursorPos.x + ch.charWidth * 0.5f) * scale;
            if (local.x < middle)
                return i;
        }
        return end;
    }
}
