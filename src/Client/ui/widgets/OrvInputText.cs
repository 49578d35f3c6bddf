using Engine;
using Engine.UI;

namespace OrvUI;

/// <summary>
/// The scripts' text field: wraps the object's input field and gives neutral answers without one. On the desktop the
/// field takes the window's typed characters; the content and keyboard types are kept on the field as its
/// properties (there is no on-screen keyboard to open), the validator runs once per typed character and the
/// character limit counts what the field holds.
/// </summary>
public class OrvInputText : UIBehaviour
{
    private InputField? m_input;

    /// <summary>The object's facade, added when missing, bound (again) to the object's input field.</summary>
    public static OrvInputText Create(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        OrvInputText facade = go.GetComponent<OrvInputText>() ?? go.AddComponent<OrvInputText>();
        facade.m_input = go.GetComponent<InputField>();
        return facade;
    }

    private InputField? Field => EngineObject.IsAlive(m_input) ? m_input : null;

    /// <summary>The wrapped input field, null without one.</summary>
    public InputField? getTextComponent() => Field;

    /// <summary>The field's text, "" without a field.</summary>
    public string getText() => Field?.text ?? "";

    /// <summary>Sets the field's text (through its validator and limit).</summary>
    public void setText(string? text)
    {
        if (Field is { } input)
            input.text = text ?? "";
    }

    /// <summary>The content type by number (0 standard .. 9 custom); 0 without a field.</summary>
    public int getContentType() => Field is { } input ? (int)input.contentType : 0;

    /// <summary>Sets the content type by number, passed on unchecked.</summary>
    public void setContentType(int type)
    {
        if (Field is { } input)
            input.contentType = (InputField.ContentType)type;
    }

    /// <summary>Sets the touch keyboard type by number, passed on unchecked; the desktop keeps it as a property.</summary>
    public void setKeyBoardType(int type)
    {
        if (Field is { } input)
            input.keyboardType = (TouchScreenKeyboardType)type;
    }

    /// <summary>Gives the field the focus.</summary>
    public void Select() => Field?.Select();

    /// <summary>Sets whether the user can use the field.</summary>
    public void interactable(bool on)
    {
        if (Field is { } input)
            input.interactable = on;
    }

    /// <summary>Adds a callback to the end-of-edit event (called with the final text).</summary>
    public void addEndEdit(Action<string> callback) => Field?.onEndEdit.AddListener(callback);

    /// <summary>Adds a callback to the value-changed event (called with the new text).</summary>
    public void addValueChange(Action<string> callback) => Field?.onValueChanged.AddListener(callback);

    /// <summary>
    /// Sets the per-character validator (text so far, insertion index, typed character; answers the character to
    /// insert or '\0' to refuse it); null removes it.
    /// </summary>
    public void setValidateInput(InputField.OnValidateInput? validator)
    {
        if (Field is { } input)
            input.onValidateInput = validator;
    }

    /// <summary>The character limit, 0 for none; 0 without a field.</summary>
    public int characterLimit
    {
        get => Field?.characterLimit ?? 0;
        set
        {
            if (Field is { } input)
                input.characterLimit = value;
        }
    }

    /// <summary>Whether the field refuses edits; false without a field.</summary>
    public bool readOnly
    {
        get => Field?.readOnly ?? false;
        set
        {
            if (Field is { } input)
                input.readOnly = value;
        }
    }

    /// <summary>Whether the field takes keyboard input now; false without a field.</summary>
    public bool isFocused => Field?.isFocused ?? false;

    /// <summary>
    /// Removes the validator and every listener of the end-of-edit and value-changed events (also those not added
    /// here), then drops the field.
    /// </summary>
    public void Dispose()
    {
        if (Field is { } input)
        {
            input.onValidateInput = null;
            input.onEndEdit.RemoveAllListeners();
            input.onValueChanged.RemoveAllListeners();
        }
        m_input = null;
    }

    private void OnDestroy() => Dispose();
}
