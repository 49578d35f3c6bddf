using Engine;
using Engine.UI;

/// <summary>A script handler of a dropdown choice: takes the chosen index.</summary>
public delegate void DropdownValueHandler(int index);

/// <summary>
/// The scripts' dropdown: fills the object's dropdown from a text array and calls the script's handler with the
/// chosen index. Its operations need the dropdown: without one they fail.
/// </summary>
public class Dropdownscript : Behaviour
{
    /// <summary>The option texts last given; the caption of <see cref="changeDropValue"/> is taken from them.</summary>
    public string[]? contentText;

    private Dropdown? m_dropdown;

    /// <summary>The script's handler of a choice.</summary>
    public DropdownValueHandler? handle;

    // The dropdown whose value event carries this script's listener, so that a second initlization adds none.
    private Dropdown? m_listening;

    /// <summary>The object's component, added when missing, bound to the object's dropdown.</summary>
    public static Dropdownscript Create(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        Dropdownscript script = go.GetComponent<Dropdownscript>() ?? go.AddComponent<Dropdownscript>();
        script.m_dropdown = go.GetComponent<Dropdown>();
        return script;
    }

    /// <summary>
    /// Keeps the texts and the handler, binds the dropdown again, fills the options and listens to its value event.
    /// The listener is added once per dropdown: calling this twice no longer runs the handler twice per choice. A
    /// missing dropdown or caption and a null or empty text array fail before anything changes.
    /// </summary>
    public void initlization(string[] texts, DropdownValueHandler? handler)
    {
        Dropdown dropdown = sceneObject.GetComponent<Dropdown>()
            ?? throw new InvalidOperationException("no dropdown is bound on '" + name + "'");
        Text caption = CheckFill(dropdown, texts);
        m_dropdown = dropdown;
        contentText = texts;
        handle = handler;
        Fill(dropdown, caption, texts);
        if (!ReferenceEquals(m_listening, dropdown))
        {
            dropdown.onValueChanged.AddListener(OnValueChanged);
            m_listening = dropdown;
        }
    }

    /// <summary>
    /// Keeps the texts, selects index 0 (its value event fires when the value changes) and fills the options; a null
    /// or empty text array fails before anything changes.
    /// </summary>
    public void changeContent(string[] texts)
    {
        Dropdown dropdown = Bound;
        Text caption = CheckFill(dropdown, texts);
        contentText = texts;
        dropdown.value = 0;
        Fill(dropdown, caption, texts);
    }

    /// <summary>
    /// Selects the index (its value event fires when the value changes) and shows the kept text of that index; an
    /// index without a kept text fails before the value moves.
    /// </summary>
    public void changeDropValue(int index)
    {
        Dropdown dropdown = Bound;
        string[] texts = contentText ?? [];
        if (index < 0 || index >= texts.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, "no option text at index " + index + " (" + texts.Length + " kept)");
        Text caption = Caption(dropdown);
        dropdown.value = index;
        caption.text = texts[index];
    }

    /// <summary>The selected index.</summary>
    public int getValue() => Bound.value;

    /// <summary>Removes every listener of the dropdown's value event and drops the dropdown.</summary>
    public void Dispose()
    {
        Bound.onValueChanged.RemoveAllListeners();
        m_dropdown = null;
        m_listening = null;
    }

    private Dropdown Bound => EngineObject.IsAlive(m_dropdown)
        ? m_dropdown
        : throw new InvalidOperationException("no dropdown is bound on '" + name + "'");

    private void OnValueChanged(int index) => handle?.Invoke(Bound.value);

    // The caption the texts will show, once they are known to be a non-empty array.
    private static Text CheckFill(Dropdown dropdown, string[] texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        if (texts.Length == 0)
            throw new ArgumentException("the dropdown needs at least one option text", nameof(texts));
        return Caption(dropdown);
    }

    // Removes all options, adds one per text in order and shows the first text in the caption.
    private static void Fill(Dropdown dropdown, Text caption, string[] texts)
    {
        dropdown.ClearOptions();
        dropdown.AddOptions(new List<string>(texts));
        caption.text = texts[0];
    }

    private static Text Caption(Dropdown dropdown) => dropdown.captionText
        ?? throw new InvalidOperationException("the dropdown '" + dropdown.name + "' has no caption text");
}
