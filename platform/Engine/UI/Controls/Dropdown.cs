using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A control showing one of its <see cref="options"/> in its <see cref="captionText"/>; a click opens a list built
/// from the <see cref="template"/> (one row per option, cloned from the template's <see cref="DropdownItem"/>), and
/// choosing a row sets <see cref="value"/> and raises <see cref="onValueChanged"/>. A click outside the list closes it.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>One option: a text and an optional sprite.</summary>
    public class OptionData
    {
        /// <summary>An empty option.</summary>
        public OptionData()
        {
        }

        /// <summary>An option with a text.</summary>
        public OptionData(string? text) => this.text = text;

        /// <summary>An option with a sprite.</summary>
        public OptionData(Sprite? image) => this.image = image;

        /// <summary>An option with a text and a sprite.</summary>
        public OptionData(string? text, Sprite? image)
        {
            this.text = text;
            this.image = image;
        }

        /// <summary>The option's text.</summary>
        public string? text { get; set; }

        /// <summary>The option's sprite.</summary>
        public Sprite? image { get; set; }
    }

    /// <summary>The event a dropdown raises with the index of the chosen option.</summary>
    public sealed class DropdownEvent : UIEvent<int>
    {
    }

    const int ListSortingOrder = 30000;

    [SerializeField] RectTransform? m_Template;
    [SerializeField] Text? m_CaptionText;
    [SerializeField] Image? m_CaptionImage;
    [SerializeField] Text? m_ItemText;
    [SerializeField] Image? m_ItemImage;
    [SerializeField] int m_Value;
    [SerializeField] List<OptionData> m_Options = [];

    // Listeners belong to this instance: a clone starts with none.
    DropdownEvent m_OnValueChanged = new();

    SceneObject? _list;
    SceneObject? _blocker;
    readonly List<DropdownItem> _items = [];

    /// <summary>The inactive template the open list is cloned from.</summary>
    public RectTransform? template
    {
        get => m_Template;
        set
        {
            m_Template = value;
            RefreshShownValue();
        }
    }

    /// <summary>The text showing the chosen option.</summary>
    public Text? captionText
    {
        get => m_CaptionText;
        set
        {
            m_CaptionText = value;
            RefreshShownValue();
        }
    }

    /// <summary>The image showing the chosen option's sprite.</summary>
    public Image? captionImage
    {
        get => m_CaptionImage;
        set
        {
            m_CaptionImage = value;
            RefreshShownValue();
        }
    }

    /// <summary>The label inside the template's row.</summary>
    public Text? itemText
    {
        get => m_ItemText;
        set => m_ItemText = value;
    }

    /// <summary>The image inside the template's row.</summary>
    public Image? itemImage
    {
        get => m_ItemImage;
        set => m_ItemImage = value;
    }

    /// <summary>The options, in order.</summary>
    public List<OptionData> options
    {
        get => m_Options;
        set
        {
            m_Options = value ?? [];
            RefreshShownValue();
        }
    }

    /// <summary>Raised with the new index when the value changes.</summary>
    public DropdownEvent onValueChanged
    {
        get => m_OnValueChanged;
        set => m_OnValueChanged = value ?? new DropdownEvent();
    }

    /// <summary>The index of the chosen option; setting it raises <see cref="onValueChanged"/> when it changes.</summary>
    public int value
    {
        get => m_Value;
        set => Set(value);
    }

    /// <summary>True while the list is open.</summary>
    public bool IsExpanded => EngineObject.IsAlive(_list);

    /// <summary>Sets the value without raising <see cref="onValueChanged"/>.</summary>
    public void SetValueWithoutNotify(int input) => Set(input, false);

    void Set(int input, bool sendCallback = true)
    {
        if (m_Options.Count == 0)
            return;
        int next = Math.Clamp(input, 0, m_Options.Count - 1);
        if (next == m_Value)
            return;
        m_Value = next;
        RefreshShownValue();
        if (sendCallback)
            m_OnValueChanged.Invoke(m_Value);
    }

    /// <summary>Shows the chosen option's text and sprite in the caption.</summary>
    public void RefreshShownValue()
    {
        OptionData data = m_Options.Count > 0 ? m_Options[Math.Clamp(m_Value, 0, m_Options.Count - 1)] : new OptionData();
        if (m_CaptionText is not null && !m_CaptionText.IsDestroyed)
            m_CaptionText.text = data.text ?? "";
        if (m_CaptionImage is not null && !m_CaptionImage.IsDestroyed)
        {
            m_CaptionImage.sprite = data.image;
            m_CaptionImage.enabled = data.image is not null;
        }
    }

    /// <summary>Adds options.</summary>
    public void AddOptions(List<OptionData> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        m_Options.AddRange(options);
        RefreshShownValue();
    }

    /// <summary>Adds one option per text.</summary>
    public void AddOptions(List<string> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        foreach (string text in options)
            m_Options.Add(new OptionData(text));
        RefreshShownValue();
    }

    /// <summary>Adds one option per sprite.</summary>
    public void AddOptions(List<Sprite> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        foreach (Sprite sprite in options)
            m_Options.Add(new OptionData(sprite));
        RefreshShownValue();
    }

    /// <summary>Removes every option; the value goes back to 0.</summary>
    public void ClearOptions()
    {
        m_Options.Clear();
        m_Value = 0;
        RefreshShownValue();
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        if (m_Template is not null && !m_Template.IsDestroyed)
            m_Template.sceneObject.SetActive(false);
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    /// <summary>Closes the list when the dropdown goes.</summary>
    protected override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    /// <inheritdoc/>
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left)
            Show();
    }

    /// <inheritdoc/>
    public virtual void OnSubmit(BaseEventData eventData) => Show();

    /// <summary>Opens the list (nothing when it is open, the dropdown cannot be used, or the template is unusable).</summary>
    public void Show()
    {
        if (!IsActive() || !IsInteractable() || IsExpanded)
            return;
        if (m_Template is null || m_Template.IsDestroyed)
        {
            EngineLog.LogError("The dropdown template is not assigned.");
            return;
        }
        DropdownItem? itemTemplate = m_Template.sceneObject.GetComponentInChildren<DropdownItem>(true);
        if (itemTemplate is null || itemTemplate.transform == m_Template || itemTemplate.toggle is null)
        {
            EngineLog.LogError("The dropdown template needs a child item with a DropdownItem and its toggle.");
            return;
        }

        Canvas? rootCanvas = Canvas.FindCanvas(transform)?.rootCanvas;
        _blocker = CreateBlocker(rootCanvas);

        SceneObject list = EngineObject.Instantiate(m_Template.sceneObject, m_Template.parent);
        list.name = "Dropdown List";
        var listCanvas = list.GetOrAddComponent<Canvas>();
        listCanvas.overrideSorting = true;
        listCanvas.sortingOrder = ListSortingOrder;
        list.GetOrAddComponent<GraphicRaycaster>();
        _list = list;

        // The clone of the template's row, found by its place in the cloned tree.
        Transform rowTemplate = FindClone(list.transform, m_Template, itemTemplate.transform)!;
        var rowRect = (RectTransform)rowTemplate;
        float rowHeight = rowRect.rect.height;
        Vector2 start = rowRect.anchoredPosition;
        rowTemplate.sceneObject.SetActive(false);
        _items.Clear();
        for (int i = 0; i < m_Options.Count; i++)
        {
            SceneObject row = EngineObject.Instantiate(rowTemplate.sceneObject, rowTemplate.parent);
            // A row's name carries at most the part of its text that is laid out.
            row.name = $"Item {i}: {TextGenerator.Bounded(m_Options[i].text)}";
            var item = row.GetComponent<DropdownItem>()!;
            var rect = (RectTransform)row.transform;
            rect.anchoredPosition = new Vector2(start.x, start.y - rowHeight * i);
            if (item.text is not null)
                item.text.text = m_Options[i].text ?? "";
            if (item.image is not null)
            {
                item.image.sprite = m_Options[i].image;
                item.image.enabled = m_Options[i].image is not null;
            }
            row.SetActive(true);
            if (item.toggle is { } toggle)
            {
                toggle.SetIsOnWithoutNotify(i == m_Value);
                int index = i;
                toggle.onValueChanged.AddListener(_ => OnSelectItem(index));
            }
            _items.Add(item);
        }
        if (rowTemplate.parent is RectTransform content && !ReferenceEquals(content, list.transform))
        {
            float extra = content.rect.height - rowHeight;
            content.sizeDelta = new Vector2(content.sizeDelta.x, Math.Max(0f, extra) + rowHeight * m_Options.Count);
        }
        list.SetActive(true);
    }

    // The transform in a clone that stands where 'original' stands under 'originalRoot'.
    static Transform? FindClone(Transform cloneRoot, Transform originalRoot, Transform original)
    {
        var path = new List<int>();
        for (Transform? t = original; t is not null && !ReferenceEquals(t, originalRoot); t = t.parent)
            path.Add(t.GetSiblingIndex());
        Transform current = cloneRoot;
        for (int i = path.Count - 1; i >= 0; i--)
            current = current.GetChild(path[i]);
        return current;
    }

    SceneObject? CreateBlocker(Canvas? rootCanvas)
    {
        if (rootCanvas is null)
            return null;
        var blocker = new SceneObject("Blocker", rootCanvas.transform);
        var rect = blocker.AddComponent<RectTransform>();
        rect.anchorMin = Vector2.zero;
        rect.anchorMax = Vector2.one;
        rect.sizeDelta = Vector2.zero;
        rect.anchoredPosition = Vector2.zero;
        var canvas = blocker.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = ListSortingOrder - 1;
        blocker.AddComponent<GraphicRaycaster>();
        var image = blocker.AddComponent<Image>();
        image.color = Color.clear;
        blocker.AddComponent<Button>().onClick.AddListener(Hide);
        return blocker;
    }

    void OnSelectItem(int index)
    {
        value = index;
        Hide();
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        if (EngineObject.IsAlive(_list))
            Destroy(_list);
        if (EngineObject.IsAlive(_blocker))
            Destroy(_blocker);
        _list = null;
        _blocker = null;
        _items.Clear();
        if (isActiveAndEnabled)
            Select();
    }
}
