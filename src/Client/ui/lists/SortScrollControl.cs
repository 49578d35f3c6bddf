using System.Collections;
using Engine;
using Engine.UI;

namespace OrvUI;

/// <summary>
/// The script-facing controller of a sort list: sits on the scroll view's content beside the <see cref="SortScroll"/>,
/// hands the script item events with 1-based indexes and can redraw the whole list while the scroll view is parked
/// out of sight for a frame.
/// </summary>
public class SortScrollControl : UIBehaviour, IInfiniteScrollSetup
{
    private SortScroll? scroll;
    private ScrollRect? scrollRect;
    private ItemUpdateHandler? onUpdate;
    private ItemInitHandler? onInit;
    private RectTransform? viewRect;
    private Vector2 viewStartPosition;
    private bool viewParked;

    /// <summary>The list this controller drives.</summary>
    public SortScroll? Scroll => scroll;

    /// <summary>The object's controller (and list), added when missing and bound; null for no object.</summary>
    public static SortScrollControl? Create(SceneObject? content)
    {
        if (content is null)
            return null;
        if (content.GetComponent<SortScroll>() is null)
            content.AddComponent<SortScroll>();
        SortScrollControl control = content.GetComponent<SortScrollControl>() ?? content.AddComponent<SortScrollControl>();
        control.init();
        return control;
    }

    /// <summary>
    /// Binds the list and the parent's scroll view (made elastic), takes the direction from it, anchors the content at
    /// its top-left corner and remembers where the scroll view stands.
    /// </summary>
    public void init()
    {
        scroll = GetComponent<SortScroll>();
        scrollRect = transform.parent?.GetComponent<ScrollRect>()
            ?? throw new InvalidOperationException("SortScrollControl " + sceneObject.name + " needs a scroll view on its parent.");
        scrollRect.movementType = ScrollRect.MovementType.Elastic;
        if (scroll is not null)
            scroll.direction = scrollRect.vertical ? SortScroll.Direction.Vertical : SortScroll.Direction.Horizontal;
        ListGeometry.AnchorTopLeft(rectTransform);
        viewRect = (RectTransform)transform.parent!;
        viewStartPosition = viewRect.anchoredPosition;
    }

    private SortScroll List => scroll ?? throw new InvalidOperationException("SortScrollControl has no list; call init first.");

    private bool ActiveHere => sceneObject.activeInHierarchy && sceneObject.activeSelf;

    /// <summary>Makes <paramref name="itemCount"/> items from the template and stacks them.</summary>
    public void Initilize(SceneObject itemTemplate, int itemCount, ItemInitHandler? onInit, ItemUpdateHandler? onUpdate)
    {
        ArgumentNullException.ThrowIfNull(itemTemplate);
        SortScroll list = List;
        this.onInit = onInit;
        this.onUpdate = onUpdate;
        list.m_instantateItemCount = itemCount;
        RectTransform template = itemTemplate.transform as RectTransform
            ?? throw new ArgumentException("The item template has no rect transform.", nameof(itemTemplate));
        list.m_ItemBase = template;
        ListGeometry.AnchorTopLeft(rectTransform);
        ListGeometry.AnchorTopLeft(template);
        list.Initilize();
    }

    /// <summary>Gives every item its row.</summary>
    public void refresh() => List.refresh();

    /// <summary>
    /// Redraws every item while the scroll view is parked out of sight, and shows the list from its start (0) a frame
    /// later. An inactive object cannot run the routine that brings the view back, so there it only redraws.
    /// </summary>
    public void refreshAll()
    {
        SortScroll list = List;
        if (!ActiveHere || viewRect is null)
        {
            list.refresh();
            return;
        }
        viewRect.anchoredPosition = list.getOutPosition();
        viewParked = true;
        list.refresh();
        MoveByStep(0f);
        StartRoutine(BringViewBack());
    }

    private IEnumerator BringViewBack()
    {
        yield return null;
        RestoreView();
    }

    private void RestoreView()
    {
        if (!viewParked)
            return;
        viewParked = false;
        if (viewRect is not null && !viewRect.IsDestroyed)
            viewRect.anchoredPosition = viewStartPosition;
    }

    /// <summary>
    /// A frame later, sets the scroll view's normalized position along the list's axis (0 is the left end of a
    /// horizontal list and the bottom of a vertical one); does nothing on an inactive object.
    /// </summary>
    public void MoveByStep(float value)
    {
        if (!ActiveHere)
            return;
        StartRoutine(MoveLater(value));
    }

    private IEnumerator MoveLater(float value)
    {
        yield return null;
        if (scrollRect is null || scroll is null)
            yield break;
        if (scroll.direction == SortScroll.Direction.Horizontal)
            scrollRect.horizontalNormalizedPosition = value;
        else
            scrollRect.verticalNormalizedPosition = value;
    }

    /// <summary>The position at which an item is out of sight.</summary>
    public Vector2 getOutPosition() => List.getOutPosition();

    /// <inheritdoc/>
    public void OnPostSetupItems() => List.onUpdateItem += OnUpdateItem;

    /// <inheritdoc/>
    public void OnInitItem(SceneObject item)
    {
        if (item is not null)
            onInit?.Invoke(item);
    }

    /// <summary>Hands the script the 1-based item index and row.</summary>
    public void OnUpdateItem(int itemIndex, int dataIndex, SceneObject item) => onUpdate?.Invoke(itemIndex + 1, dataIndex + 1, item);

    /// <summary>Removes the object's controller and list; the item objects stay. Nothing for no object.</summary>
    public static void Destory(SceneObject? content)
    {
        SortScrollControl? control = content?.GetComponent<SortScrollControl>();
        if (control is null)
            return;
        Destroy(control);
        control.release();
    }

    private void release()
    {
        SortScroll? list = GetComponent<SortScroll>();
        if (list is not null)
            Destroy(list);
        onInit = null;
        scroll = null;
        scrollRect = null;
        onUpdate = null;
    }

    // Routines stop with the object; a view parked by refreshAll is put back then rather than left out of sight.
    private void OnDisable() => RestoreView();
}
