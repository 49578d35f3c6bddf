using Engine;
using Engine.UI;

namespace OrvUI;

/// <summary>
/// The script-facing controller of a recycling list: sits on the scroll view's content beside the
/// <see cref="InfiniteScroll"/>, sizes the content for a maximum row count and hands the script item events with
/// 1-based item and row indexes.
/// </summary>
public class LimitScrollControl : UIBehaviour, IInfiniteScrollSetup
{
    private int max;
    private InfiniteScroll? scroll;
    private ScrollRect? scrollRect;
    private ItemUpdateHandler? onUpdate;
    private ItemInitHandler? onInit;

    /// <summary>The list this controller drives.</summary>
    public InfiniteScroll? Scroll => scroll;

    /// <summary>The object's controller (and list), added when missing, bound to the parent's scroll view.</summary>
    public static LimitScrollControl Create(SceneObject content)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (content.GetComponent<InfiniteScroll>() is null)
            content.AddComponent<InfiniteScroll>();
        LimitScrollControl control = content.GetComponent<LimitScrollControl>() ?? content.AddComponent<LimitScrollControl>();
        control.init();
        return control;
    }

    /// <summary>
    /// Anchors the content at its top-left corner, binds the list and the parent's scroll view (made elastic) and takes
    /// the list's direction from it.
    /// </summary>
    public void init()
    {
        ListGeometry.AnchorTopLeft(rectTransform);
        scroll = GetComponent<InfiniteScroll>();
        scrollRect = transform.parent?.GetComponent<ScrollRect>()
            ?? throw new InvalidOperationException("LimitScrollControl " + sceneObject.name + " needs a scroll view on its parent.");
        scrollRect.movementType = ScrollRect.MovementType.Elastic;
        if (scroll is not null)
            scroll.direction = scrollRect.vertical ? InfiniteScroll.Direction.Vertical : InfiniteScroll.Direction.Horizontal;
    }

    private InfiniteScroll List => scroll ?? throw new InvalidOperationException("LimitScrollControl has no list; call init first.");

    /// <summary>Makes <paramref name="itemCount"/> items from the template, sizes the content for <paramref name="max"/> rows.</summary>
    public void Initilize(SceneObject itemTemplate, int itemCount, int max, ItemInitHandler? onInit, ItemUpdateHandler? onUpdate)
    {
        ArgumentNullException.ThrowIfNull(itemTemplate);
        InfiniteScroll list = List;
        this.onInit = onInit;
        this.onUpdate = onUpdate;
        list.m_instantateItemCount = itemCount;
        ListGeometry.AnchorTopLeft(rectTransform);
        RectTransform template = itemTemplate.transform as RectTransform
            ?? throw new ArgumentException("The item template has no rect transform.", nameof(itemTemplate));
        list.m_ItemBase = template;
        ListGeometry.AnchorTopLeft(template);
        Max = max;
        list.Initilize();
    }

    /// <summary>The maximum row count; setting it sizes the content to the stride times the count along the axis.</summary>
    public int Max
    {
        get => max;
        set
        {
            max = value;
            InfiniteScroll list = List;
            float length = list.ItemScale * value;
            Vector2 size = rectTransform.sizeDelta;
            rectTransform.sizeDelta = list.direction == InfiniteScroll.Direction.Horizontal
                ? new Vector2(length, size.y)
                : new Vector2(size.x, length);
        }
    }

    /// <summary>Sets the list's gap between items (no effect once the stride was computed).</summary>
    public void setSpaceing(int spacing) => List.spacing = spacing;

    /// <summary>Gives rows to the items from the first visible one on.</summary>
    public void refresh() => List.refresh();

    /// <summary>Scrolls to show the 0-based row at the start.</summary>
    public void MoveByStep(int row) => List.moveByIndex(row);

    /// <summary>The position at which an item is out of sight.</summary>
    public Vector2 getOutPosition() => List.getOutPosition();

    /// <inheritdoc/>
    public void OnPostSetupItems() => List.onUpdateItem += OnUpdateItem;

    /// <inheritdoc/>
    public void OnInitItem(SceneObject item) => onInit?.Invoke(item);

    /// <summary>Hands the script the 1-based item index and row.</summary>
    public void OnUpdateItem(int itemIndex, int dataIndex, SceneObject item) => onUpdate?.Invoke(itemIndex + 1, dataIndex + 1, item);

    /// <summary>Removes the object's controller and list; the item objects stay.</summary>
    public static void Destory(SceneObject content)
    {
        ArgumentNullException.ThrowIfNull(content);
        LimitScrollControl? control = content.GetComponent<LimitScrollControl>();
        if (control is null)
            return;
        Destroy(control);
        control.release();
    }

    private void release()
    {
        InfiniteScroll? list = GetComponent<InfiniteScroll>();
        if (list is not null)
            Destroy(list);
        onInit = null;
        scroll = null;
        scrollRect = null;
        onUpdate = null;
    }
}
