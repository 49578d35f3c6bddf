using System.Globalization;
using Engine;
using Engine.UI;

namespace OrvUI;

/// <summary>
/// A vertical or horizontal list that shows any number of rows with a fixed set of item objects copied from a
/// template under the scroll view's content: as the content scrolls, the item that left the view on one side moves
/// to the other end and is given the row it now stands for.
/// </summary>
public class InfiniteScroll : UIBehaviour
{
    /// <summary>The scroll axis.</summary>
    public enum Direction
    {
        Vertical = 0,
        Horizontal = 1,
    }

    /// <summary>Anchored position at which scripts park an item out of sight.</summary>
    public static readonly Vector2 OutPosition = new(100000000f, 100000000f);

    private const float SearchStart = 100000000f;

    /// <summary>The item template, deactivated at initialisation.</summary>
    public RectTransform? m_ItemBase;

    /// <summary>Number of item objects.</summary>
    public int m_instantateItemCount = 9;

    /// <summary>Gap between items along the axis.</summary>
    public int spacing;

    /// <summary>The scroll axis.</summary>
    public Direction direction = Direction.Vertical;

    /// <summary>Called whenever an item is given a data row.</summary>
    public ItemUpdateHandler? onUpdateItem;

    internal readonly List<RectTransform> m_itemList = [];
    internal float frontOffset;
    internal int firstIndex;
    internal Vector2 viewSize;
    internal float canvasScale = 1f;
    internal bool initialized;
    internal Rect parentRect;
    private RectTransform? contentRect;
    private float cachedItemScale = -1f;
    private bool strideReported;

    /// <summary>The items in display order; entry 0 is nearest the start.</summary>
    public IReadOnlyList<RectTransform> Items => m_itemList;

    /// <summary>
    /// The stride between items: the template's size along the axis plus the spacing, computed at first use with a
    /// template and kept (later changes of spacing or template size have no effect); −1 until then.
    /// </summary>
    public float ItemScale
    {
        get
        {
            if (cachedItemScale == -1f && m_ItemBase is not null)
            {
                Vector2 size = m_ItemBase.sizeDelta;
                cachedItemScale = (direction == Direction.Horizontal ? size.x : size.y) + spacing;
            }
            return cachedItemScale;
        }
    }

    private RectTransform Content => contentRect ??= rectTransform;

    private bool Horizontal => direction == Direction.Horizontal;

    /// <summary>The content's scroll offset: its x for a horizontal list, minus its y for a vertical one.</summary>
    private float ScrollOffset => Horizontal ? Content.anchoredPosition.x : -Content.anchoredPosition.y;

    /// <summary>
    /// Sets up the scroll view and makes the items from the template (see the type summary). A second call first
    /// removes the items of the first and the update handlers the set-up components added, so nothing doubles.
    /// </summary>
    public void Initilize()
    {
        if (m_ItemBase is null)
            throw new InvalidOperationException("The list has no item template.");
        Clear();
        IInfiniteScrollSetup[] setups = GetComponents<IInfiniteScrollSetup>();
        canvasScale = ListGeometry.CanvasScale(this);
        RectTransform? view = transform.parent as RectTransform;
        ScrollRect? scroll = view?.GetComponent<ScrollRect>();
        if (scroll is not null)
        {
            scroll.horizontal = Horizontal;
            scroll.vertical = !Horizontal;
            scroll.content = Content;
        }
        if (view is not null)
        {
            parentRect = ListGeometry.WorldRect(view, canvasScale);
            viewSize = view.sizeDelta;
        }
        m_ItemBase.sceneObject.SetActive(false);
        foreach (IInfiniteScrollSetup setup in setups)
            setup.OnPostSetupItems();
        float s = ItemScale;
        for (int k = 0; k < m_instantateItemCount; k++)
        {
            SceneObject copy = Instantiate(m_ItemBase.sceneObject, transform);
            copy.name = k.ToString(CultureInfo.InvariantCulture);
            var rt = (RectTransform)copy.transform;
            rt.anchoredPosition = Horizontal ? new Vector2(s * k, 0f) : new Vector2(0f, -s * k);
            m_itemList.Add(rt);
            copy.SetActive(true);
            foreach (IInfiniteScrollSetup setup in setups)
                setup.OnInitItem(copy);
        }
        if (s <= 0f)
            ReportStride(s);
        initialized = true;
    }

    /// <summary>Forgets the items of an earlier initialisation (destroying their objects) and its subscriptions.</summary>
    private void Clear()
    {
        if (!initialized && m_itemList.Count == 0)
            return;
        foreach (RectTransform item in m_itemList)
        {
            if (!item.IsDestroyed)
                Destroy(item.sceneObject);
        }
        m_itemList.Clear();
        foreach (IInfiniteScrollSetup setup in GetComponents<IInfiniteScrollSetup>())
            onUpdateItem = ListSubscriptions.RemoveAll(onUpdateItem, setup);
        firstIndex = 0;
        frontOffset = 0f;
        initialized = false;
    }

    private void ReportStride(float s)
    {
        if (strideReported)
            return;
        strideReported = true;
        EngineLog.LogError("InfiniteScroll " + sceneObject.name + ": item stride " + s.ToString(CultureInfo.InvariantCulture)
            + " is not positive (template size plus spacing); the list does not recycle.");
    }

    private void Update()
    {
        if (!initialized || m_itemList.Count == 0)
            return;
        float s = ItemScale;
        if (s <= 0f)
        {
            ReportStride(s);
            return;
        }
        Recycle(ScrollOffset, s);
    }

    /// <summary>
    /// Catches the items up with the scroll offset. Each step moves one item from one end to the other and gives it
    /// its row; when a jump passes more rows than there are items, only the last steps of each item are taken, since
    /// the earlier ones would be overwritten within the same frame and never drawn. Items, positions, rows and the
    /// order of the calls that remain are those of the step-by-step catch-up.
    /// </summary>
    internal void Recycle(float offset, float s)
    {
        int n = m_itemList.Count;
        int forward = ListGeometry.ForwardSteps(offset, frontOffset, s);
        if (forward > 0)
        {
            int skipped = Math.Max(0, forward - n);
            ListGeometry.RotateForward(m_itemList, skipped);
            firstIndex += skipped;
            for (int i = skipped; i < forward; i++)
            {
                RectTransform item = m_itemList[0];
                m_itemList.RemoveAt(0);
                m_itemList.Add(item);
                Place(item, s * n + s * firstIndex);
                onUpdateItem?.Invoke(ListGeometry.ItemIndex(item.sceneObject), firstIndex + n, item.sceneObject);
                firstIndex++;
            }
            frontOffset = (float)(frontOffset - (double)forward * s);
        }
        int backward = ListGeometry.BackwardSteps(offset, frontOffset, s, rounded: true);
        if (backward > 0)
        {
            int skipped = Math.Max(0, backward - n);
            ListGeometry.RotateBackward(m_itemList, skipped);
            firstIndex -= skipped;
            for (int i = skipped; i < backward; i++)
            {
                RectTransform item = m_itemList[n - 1];
                m_itemList.RemoveAt(n - 1);
                m_itemList.Insert(0, item);
                firstIndex--;
                Place(item, s * firstIndex);
                onUpdateItem?.Invoke(ListGeometry.ItemIndex(item.sceneObject), firstIndex, item.sceneObject);
            }
            frontOffset = (float)(frontOffset + (double)backward * s);
        }
    }

    /// <summary>Sets an item's position along the axis (vertical lists grow downwards); the other coordinate stays.</summary>
    private void Place(RectTransform item, float along)
    {
        Vector2 p = item.anchoredPosition;
        item.anchoredPosition = Horizontal ? new Vector2(along, p.y) : new Vector2(p.x, -along);
    }

    /// <summary>
    /// Gives rows to the items from the first visible one on: that item keeps its place and row (its position over
    /// the stride), each later item follows one stride and one row further.
    /// </summary>
    public void refresh()
    {
        if (m_itemList.Count == 0)
            return;
        int start = 0;
        float best = SearchStart;
        for (int i = 0; i < m_itemList.Count; i++)
        {
            RectTransform item = m_itemList[i];
            if (!ListGeometry.CornerInside(ListGeometry.WorldRect(item, canvasScale), parentRect))
                continue;
            float along = MathF.Abs(Along(item));
            float truncated = MathF.Truncate(along);
            if (truncated < best)
            {
                best = truncated;
                start = i;
            }
        }
        float a = MathF.Abs(Along(m_itemList[start]));
        float s = ItemScale;
        int firstRow = s > 0f ? (int)Math.Round(a / s, MidpointRounding.ToEven) : 0;
        for (int j = 0; start + j < m_itemList.Count; j++)
        {
            RectTransform item = m_itemList[start + j];
            Place(item, a + s * j);
            onUpdateItem?.Invoke(ListGeometry.ItemIndex(item.sceneObject), firstRow + j, item.sceneObject);
        }
    }

    private float Along(RectTransform item) => Horizontal ? item.anchoredPosition.x : item.anchoredPosition.y;

    /// <summary>Places every item at its own slot with rows 0 up and restarts the row count (the offset stays).</summary>
    public void initGird()
    {
        float s = ItemScale;
        for (int k = 0; k < m_itemList.Count; k++)
        {
            RectTransform item = m_itemList[k];
            Place(item, s * k);
            onUpdateItem?.Invoke(ListGeometry.ItemIndex(item.sceneObject), k, item.sceneObject);
        }
        firstIndex = 0;
    }

    /// <summary>
    /// Scrolls the content to show row <paramref name="index"/> at the start (a negative row counts as 0), never past
    /// the content's end; the items follow in the next frame.
    /// </summary>
    public void moveByIndex(int index)
    {
        float a = ItemScale * Math.Max(index, 0);
        float extent = Horizontal ? viewSize.x : viewSize.y;
        float size = Horizontal ? Content.sizeDelta.x : Content.sizeDelta.y;
        if (a + extent > size)
            a = size - extent;
        Vector2 p = Content.anchoredPosition;
        Content.anchoredPosition = Horizontal ? new Vector2(-a, p.y) : new Vector2(p.x, a);
    }

    /// <summary>The anchored position at which an item is out of sight, for either direction.</summary>
    public Vector2 getOutPosition() => OutPosition;

    private void OnDestroy()
    {
        m_ItemBase = null;
        onUpdateItem = null;
        m_itemList.Clear();
    }
}
