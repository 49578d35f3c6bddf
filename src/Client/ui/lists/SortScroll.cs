using System.Globalization;
using Engine;
using Engine.UI;

namespace OrvUI;

/// <summary>
/// A list of a fixed number of items of varying size, copied from a template under the scroll view's content and
/// stacked once along one axis after the script has seen each new item; an item parked at the out position takes
/// no room. It does not recycle.
/// </summary>
public class SortScroll : UIBehaviour
{
    /// <summary>The stacking axis.</summary>
    public enum Direction
    {
        Vertical = 0,
        Horizontal = 1,
    }

    /// <summary>Items whose cross-axis coordinate is at least this count as parked.</summary>
    public const float OutThreshold = 1000000f;

    /// <summary>The item template, deactivated at initialisation.</summary>
    public RectTransform? m_ItemBase;

    /// <summary>Number of item objects.</summary>
    public int m_instantateItemCount = 9;

    /// <summary>The stacking axis.</summary>
    public Direction direction = Direction.Vertical;

    /// <summary>Called for every item on <see cref="refresh"/>.</summary>
    public ItemUpdateHandler? onUpdateItem;

    /// <summary>Used only by <see cref="ItemScale"/>.</summary>
    public int spacing;

    internal readonly List<RectTransform> m_itemList = [];
    private float cachedItemScale = -1f;
    private RectTransform? contentRect;

    /// <summary>The items in stacking order.</summary>
    public IReadOnlyList<RectTransform> Items => m_itemList;

    /// <summary>The template's size along the axis plus the spacing, computed once; −1 without a template.</summary>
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

    /// <summary>
    /// Makes the items, shows each to the set-up components and stacks them. A second call first removes the items
    /// of the first and the update handlers the set-up components added, so nothing doubles.
    /// </summary>
    public void Initilize()
    {
        if (m_ItemBase is null)
            throw new InvalidOperationException("The list has no item template.");
        Clear();
        IInfiniteScrollSetup[] setups = GetComponents<IInfiniteScrollSetup>();
        ScrollRect? scroll = transform.parent?.GetComponent<ScrollRect>();
        if (scroll is not null)
        {
            scroll.horizontal = Horizontal;
            scroll.vertical = !Horizontal;
            scroll.content = Content;
        }
        m_ItemBase.sceneObject.SetActive(false);
        foreach (IInfiniteScrollSetup setup in setups)
            setup.OnPostSetupItems();
        for (int k = 0; k < m_instantateItemCount; k++)
        {
            SceneObject copy = Instantiate(m_ItemBase.sceneObject, transform);
            copy.name = k.ToString(CultureInfo.InvariantCulture);
            m_itemList.Add((RectTransform)copy.transform);
            copy.SetActive(true);
            foreach (IInfiniteScrollSetup setup in setups)
                setup.OnInitItem(copy);
        }
        Stack();
    }

    private void Stack()
    {
        float sum = 0f;
        foreach (RectTransform item in m_itemList)
        {
            Vector2 p = item.anchoredPosition;
            if ((Horizontal ? p.y : p.x) >= OutThreshold)
                continue;
            item.anchoredPosition = Horizontal ? new Vector2(sum, 0f) : new Vector2(0f, -sum);
            sum += Horizontal ? item.sizeDelta.x : item.sizeDelta.y;
        }
        Vector2 size = Content.sizeDelta;
        Content.sizeDelta = Horizontal ? new Vector2(sum, size.y) : new Vector2(size.x, sum);
    }

    private void Clear()
    {
        if (m_itemList.Count == 0)
            return;
        foreach (RectTransform item in m_itemList)
        {
            if (!item.IsDestroyed)
                Destroy(item.sceneObject);
        }
        m_itemList.Clear();
        foreach (IInfiniteScrollSetup setup in GetComponents<IInfiniteScrollSetup>())
            onUpdateItem = ListSubscriptions.RemoveAll(onUpdateItem, setup);
    }

    /// <summary>Gives every item its position in the list as its row.</summary>
    public void refresh()
    {
        for (int k = 0; k < m_itemList.Count; k++)
        {
            RectTransform item = m_itemList[k];
            onUpdateItem?.Invoke(ListGeometry.ItemIndex(item.sceneObject), k, item.sceneObject);
        }
    }

    /// <summary>(1000000, 0) for a vertical list, (0, 1000000) for a horizontal one.</summary>
    public Vector2 getOutPosition() => Horizontal ? new Vector2(0f, OutThreshold) : new Vector2(OutThreshold, 0f);

    private void OnDestroy()
    {
        m_ItemBase = null;
        onUpdateItem = null;
        m_itemList.Clear();
    }
}
