using Engine;
using Engine.UI;

namespace Ext.UI.LoopGrid;

/// <summary>
/// A scroll view for long lists and grids that keeps only the cells near the viewport alive. Its content holds the
/// live cells as children (laid out by a row, column or grid layout on the content), showing the item indexes
/// <see cref="itemTypeStart"/> up to <see cref="itemTypeEnd"/> − 1, a row of <c>cellsPerRow</c> cells at a time.
/// Every measurement adds a row at the end that comes into view and gives back a row that went further than
/// <see cref="threshold"/> out of view; cells come from and go back to the view's cell pools. This half holds the
/// cells and their filling; the other half (CellReel.Motion.cs) drags, coasts and springs the content.
/// </summary>
public abstract partial class CellReel : UIBehaviour, ILoopScroll
{
    /// <summary>Cell template; its object name is the pool name.</summary>
    public SceneObject? prefab;

    /// <summary>Optional initial pool size for an index; <see cref="poolSize"/> when absent.</summary>
    public PoolCountFunc? prefabCountFunc;

    /// <summary>Called once per new cell object, with the cell and its instance id.</summary>
    public Action<SceneObject, int>? onInstanceFunc;

    /// <summary>Called whenever a cell is given an index, with the cell's instance id and the index.</summary>
    public Action<int, int>? onRenderFunc;

    /// <summary>The number of items; negative means unlimited.</summary>
    public int totalCount;

    /// <summary>Initial pool size when a pool is first made.</summary>
    public int poolSize = 1;

    /// <summary>Optional per-index payloads for the "ScrollCellContent" message.</summary>
    public object?[]? objectsToFill;

    /// <summary>How far (viewport units) a row may lie outside the viewport before it is given back; only grows.</summary>
    public float threshold = 100;

    /// <summary>The list runs from the far end.</summary>
    public bool reverseDirection;

    /// <summary>Factor on the elastic drag resistance.</summary>
    public float rubberScale = 1;

    /// <summary>First live index.</summary>
    public int itemTypeStart;

    /// <summary>One past the last live index.</summary>
    public int itemTypeEnd;

    /// <summary>Parent of resting cells (the pool root).</summary>
    public Transform? m_cachePool;

    /// <summary>1 for the horizontal view, −1 for the vertical view.</summary>
    protected int axisSign;

    /// <summary>The content's grid layout, remembered when the spacing is first computed.</summary>
    protected GridLayoutGroup? gridLayout;

    /// <summary>The view's cell pools; none before <see cref="InitLoopRect"/> and after <see cref="ReleaseLoopRect"/>.</summary>
    protected CellPoolManager? cellPools;

    /// <summary>The viewport's own rectangle at the last measurement.</summary>
    protected Bounds viewBox;

    /// <summary>The content in the viewport's space at the last measurement, padded to the viewport.</summary>
    protected Bounds contentBox;

    /// <summary>Content position remembered for change reports and inertia.</summary>
    protected Vector2 lastPosition;

    /// <summary>Content position when the current drag began.</summary>
    protected Vector2 contentStart;

    private RectTransform? _viewport;
    private int _cellsPerRow = -1;
    private float _cellSpacing = -1;
    private ScrollElementValue.ElementType _elementType = ScrollElementValue.ElementType.Random;
    private Vector2 _elementSize;
    private bool _toldNoTemplate;
    private readonly Vector3[] _corners = new Vector3[4];
    private readonly CellCreatedHandler _onCellCreated;
    private readonly Action<float> _setHorizontal;
    private readonly Action<float> _setVertical;

    /// <summary>Makes a view with the defaults of a new component.</summary>
    protected CellReel()
    {
        _onCellCreated = onCellCreated;
        _setHorizontal = v => horizontalNormalizedPosition = v;
        _setVertical = v => verticalNormalizedPosition = v;
    }

    /// <summary>The view's own rect, looked up once.</summary>
    protected RectTransform viewport => _viewport ??= rectTransform;

    /// <summary>Whether the content carried a <see cref="ScrollElementValue"/> of a fixed kind at the set-up.</summary>
    public ScrollElementValue.ElementType elementType => _elementType;

    /// <summary>The size of the <see cref="ScrollElementValue"/> rectangle recorded at the set-up.</summary>
    public Vector2 elementSize => _elementSize;

    /// <summary>Cells per row: the content grid's constraint count, else 1. Computed once.</summary>
    protected int cellsPerRow
    {
        get
        {
            if (_cellsPerRow < 0)
            {
                _cellsPerRow = 1;
                GridLayoutGroup? grid = m_Content?.GetComponent<GridLayoutGroup>();
                if (grid is not null)
                {
                    if (grid.constraint == GridLayoutGroup.Constraint.Flexible)
                        EngineLog.LogWarning("[CellReel] Flexible not supported yet");
                    _cellsPerRow = grid.constraintCount;
                }
            }
            return _cellsPerRow;
        }
    }

    /// <summary>Spacing between cells along the axis: the content grid's or row/column layout's, else 0. Computed once.</summary>
    protected float cellSpacing
    {
        get
        {
            if (_cellSpacing < 0)
            {
                _cellSpacing = 0;
                if (m_Content is not null)
                {
                    if (m_Content.GetComponent<GridLayoutGroup>() is { } grid)
                    {
                        gridLayout = grid;
                        _cellSpacing = axisComponent(grid.spacing);
                    }
                    else if (m_Content.GetComponent<HorizontalOrVerticalLayoutGroup>() is { } line)
                    {
                        _cellSpacing = line.spacing;
                    }
                }
            }
            return _cellSpacing;
        }
    }

    // ---- the overridable steps, in slot order ----

    /// <summary>A pool made a new cell: tells the owner.</summary>
    protected virtual void onCellCreated(SceneObject cell) => onInstanceFunc?.Invoke(cell, cell.GetInstanceID());

    /// <summary>The content move that keeps cells in place when a row of extent <paramref name="v"/> is added.</summary>
    protected abstract Vector2 axisVector(float v);

    /// <summary>The viewport's extent along the axis.</summary>
    protected virtual float viewExtent => 0;

    /// <summary>Sets the view up; nothing in the base.</summary>
    protected virtual void initLoop()
    {
    }

    /// <summary>Whether the content is longer than the viewport along the axis.</summary>
    public abstract bool IsFullFill();

    /// <summary>Gives a cell the index <paramref name="index"/>: the cell messages, then the render callback.</summary>
    protected virtual void fillCell(SceneObject cell, int index)
    {
        if (CellMessages.Listens(cell))
        {
            cell.SendMessage(CellMessages.Index, index);
            if (objectsToFill is not null)
                cell.SendMessage(CellMessages.Content, index >= 0 && index < objectsToFill.Length ? objectsToFill[index] : null);
        }
        onRenderFunc?.Invoke(cell.GetInstanceID(), index);
    }

    /// <summary>The axis component of a vector (x horizontally, y vertically).</summary>
    protected abstract float axisComponent(Vector2 vector);

    /// <summary>Adds and gives back rows against the viewport; true when the cells changed. Nothing in the base.</summary>
    protected virtual bool syncCells(Bounds view, Bounds content) => false;

    /// <summary>A cell's extent along the axis, spacing included.</summary>
    protected abstract float cellExtent(RectTransform cell);

    /// <summary>A cell was given back; nothing.</summary>
    protected virtual void onCellReleased(SceneObject cell)
    {
    }

    /// <summary>Shows the last items; nothing in the base.</summary>
    public virtual void ScrollToBottom()
    {
    }

    // ---- the plug-in operations ----

    /// <summary>Runs the set-up.</summary>
    public void InitLoopRect() => initLoop();

    /// <summary>Sets the cell-created callback.</summary>
    public void SetInstanceFunc(Action<SceneObject, int>? func) => onInstanceFunc = func;

    /// <summary>Sets the render callback.</summary>
    public void SetRenderFunc(Action<int, int>? func) => onRenderFunc = func;

    /// <summary>One past the last live index.</summary>
    public int GetItemTypeEnd() => itemTypeEnd;

    /// <summary>The number of items.</summary>
    public int GetTotalCount() => totalCount;

    /// <summary>Shows the list from its first item.</summary>
    public void GotoTop() => RefillCells(0);

    /// <summary>Shows the last items.</summary>
    public void GotoBottom() => ScrollToBottom();

    /// <summary>Shows the list from <paramref name="index"/>.</summary>
    public void GotoIndex(int index) => Scroll(index);

    /// <summary>Sets the number of items; the cells follow on the next refill, refresh or frame.</summary>
    public void SetItemCount(int count) => totalCount = count;

    /// <summary>Gives the live cells their items again: at once when forced, else only while the view is active.</summary>
    public void RefreshLoopRect(bool force)
    {
        if (force)
            refreshAllCells();
        else
            RefreshCells();
    }

    /// <summary>Gives the live cells the items from <paramref name="offset"/> on.</summary>
    public void ReFill(int offset) => RefillCells(offset);

    /// <summary>Gives every cell back and zeroes the counts.</summary>
    public void ClearLoopRect() => ClearCells();

    /// <summary>Clears the view, destroys the resting cells and drops the pools until the next set-up.</summary>
    public void ReleaseLoopRect()
    {
        ClearCells();
        cellPools?.ClearAll();
        cellPools = null;
    }

    /// <summary>Sets the movement type (0 unrestricted, 1 elastic, 2 clamped).</summary>
    public void SetMovementType(int type) => movementType = (MovementType)type;

    // ---- filling ----

    /// <summary>Shows the items from <paramref name="offset"/> on in the live cells; the frames add what is missing.</summary>
    public void RefillCells(int offset = 0)
    {
        if (!Application.isPlaying)
            return;
        StopMovement();
        if (reverseDirection)
            offset = totalCount - offset;
        itemTypeStart = itemTypeEnd = offset;
        refillFromStart(totalCount < 0);
        atAxisStart();
    }

    // The content's anchored position along the axis becomes 0 (x for the horizontal view, y for the vertical).
    private void atAxisStart()
    {
        if (m_Content is null)
            return;
        Vector2 position = m_Content.anchoredPosition;
        if (axisSign > 0)
            position.x = 0;
        else
            position.y = 0;
        m_Content.anchoredPosition = position;
    }

    /// <summary>Gives the live cells their items again from <see cref="itemTypeStart"/>, at once.</summary>
    public void refreshAllCells()
    {
        itemTypeEnd = itemTypeStart;
        refillFromStart(false);
    }

    /// <summary>The same as a forced refresh, while the application plays and the view is active and enabled.</summary>
    public void RefreshCells()
    {
        if (Application.isPlaying && isActiveAndEnabled)
            refreshAllCells();
    }

    /// <summary>Shows the first items.</summary>
    public void ScrollToTop() => RefillCells(0);

    /// <summary>
    /// Gives back every cell and fills the viewport from <paramref name="index"/>, forwards and then backwards while
    /// it is not covered, one cell at a time; the frames complete the rows.
    /// </summary>
    public void Scroll(int index)
    {
        if (!Application.isPlaying)
            return;
        StopMovement();
        releaseAll();
        if (reverseDirection)
            index = totalCount - index;
        itemTypeStart = itemTypeEnd = index;
        float filled = 0, extent = viewExtent;
        while (filled < extent && itemTypeEnd < totalCount)
        {
            SceneObject? cell = makeCell(itemTypeEnd);
            if (cell is null)
                break;
            itemTypeEnd++;
            filled += extentOf(cell.transform);
        }
        while (filled < extent && itemTypeStart > 0)
        {
            SceneObject? cell = makeCell(itemTypeStart - 1);
            if (cell is null)
                break;
            itemTypeStart--;
            cell.transform.SetAsFirstSibling();
            filled += extentOf(cell.transform);
        }
        atAxisStart();
    }

    /// <summary>
    /// Gives back every cell and makes cells backwards from the last item until the viewport is covered; returns the
    /// extent filled, or −1 when the application does not play. Without cells the first live index is the end.
    /// </summary>
    protected float fillBackwards()
    {
        if (!Application.isPlaying)
            return -1;
        StopMovement();
        releaseAll();
        itemTypeStart = itemTypeEnd = totalCount;
        float filled = 0, extent = viewExtent;
        for (int i = totalCount - 1; i >= 0 && filled < extent; i--)
        {
            SceneObject? cell = makeCell(i);
            if (cell is null)
                break;
            itemTypeStart = i;
            cell.transform.SetAsFirstSibling();
            filled += extentOf(cell.transform);
        }
        return filled;
    }

    /// <summary>Gives every cell back and zeroes the counts.</summary>
    public void ClearCells()
    {
        if (!Application.isPlaying)
            return;
        itemTypeStart = itemTypeEnd = 0;
        totalCount = 0;
        objectsToFill = null;
        releaseAll();
    }

    /// <summary>
    /// Makes a cell for <paramref name="index"/> at the end of the content and fills it; null (logged once) when the
    /// view has no cell template or no pools, so a screen without a template shows nothing instead of failing.
    /// </summary>
    protected SceneObject? makeCell(int index)
    {
        int count = prefabCountFunc?.Invoke(index) ?? poolSize;
        if (prefab is null || prefab.IsDestroyed || cellPools is null || m_Content is null)
        {
            if (!_toldNoTemplate)
            {
                _toldNoTemplate = true;
                EngineLog.LogError(prefab is null || prefab.IsDestroyed
                    ? "[CellReel] " + name + " has no cell template (prefab): no cell is made"
                    : cellPools is null
                        ? "[CellReel] " + name + " is not set up (InitLoopRect): no cell is made"
                        : "[CellReel] " + name + " has no content: no cell is made");
            }
            return null;
        }
        SceneObject? cell = cellPools.GetCell(m_cachePool?.sceneObject, prefab, _onCellCreated, true, count);
        if (cell is null)
        {
            // A pool is made only for an initial size of at least 1.
            if (!_toldNoTemplate)
            {
                _toldNoTemplate = true;
                EngineLog.LogError("[CellReel] " + name + " got no cell from the pool of " + prefab.name + " (pool size " + count + ")");
            }
            return null;
        }
        _toldNoTemplate = false;
        cell.transform.SetParent(m_Content, false);
        cell.SetActive(true);
        fillCell(cell, index);
        return cell;
    }

    /// <summary>The "ScrollCellReturn" message, then back to the pool.</summary>
    protected void releaseCell(SceneObject cell)
    {
        if (CellMessages.Listens(cell))
            cell.SendMessage(CellMessages.Return);
        onCellReleased(cell);
        cellPools?.ReturnCell(cell);
    }

    // Fills the live children in order from itemTypeEnd while items remain (all of them when unlimited), and gives
    // back the rest, from the last one.
    private void refillFromStart(bool unlimited)
    {
        if (m_Content is null)
            return;
        int children = m_Content.childCount, kept = 0;
        while (kept < children && (unlimited || itemTypeEnd < totalCount))
        {
            fillCell(m_Content.GetChild(kept).sceneObject, itemTypeEnd);
            itemTypeEnd++;
            kept++;
        }
        for (int i = m_Content.childCount - 1; i >= kept; i--)
            releaseCell(m_Content.GetChild(i).sceneObject);
    }

    /// <summary>Gives every child of the content back, from the last one.</summary>
    protected void releaseAll()
    {
        if (m_Content is null)
            return;
        for (int i = m_Content.childCount - 1; i >= 0; i--)
            releaseCell(m_Content.GetChild(i).sceneObject);
    }

    /// <summary>Makes the pools when there are none and records the content's element description.</summary>
    protected void setupCommon()
    {
        cellPools ??= new CellPoolManager();
        if (m_Content is null)
            return;
        ScrollElementValue? element = m_Content.GetComponent<ScrollElementValue>();
        _elementType = element?.Type ?? ScrollElementValue.ElementType.Random;
        _elementSize = element?.ElementRect.size ?? Vector2.zero;
    }

    // ---- rows ----

    /// <summary>
    /// One sync step against the viewport, from how far the viewport reaches past each end of the content (add a
    /// row there when above 0) and how far the content reaches past the viewport (give a row back when above the
    /// threshold): the end first, then the start, one row at most at each. An added row longer than the threshold
    /// raises it to 1.1 times the row, so it cannot be given back at once. True when the cells changed.
    /// </summary>
    protected bool syncEnds(float endGap, float endExcess, float startGap, float startExcess)
    {
        bool changed = false;
        if (endGap > 0)
        {
            changed = raiseThreshold(addRowAtEnd());
        }
        else if (endExcess > threshold)
        {
            int end = itemTypeEnd;
            removeRowAtEnd();
            changed = end != itemTypeEnd;
        }
        if (startGap > 0)
        {
            changed |= raiseThreshold(addRowAtStart());
        }
        else if (startExcess > threshold)
        {
            int start = itemTypeStart;
            removeRowAtStart();
            changed |= start != itemTypeStart;
        }
        return changed;
    }

    private bool raiseThreshold(float added)
    {
        if (added > threshold)
            threshold = added * 1.1f;
        return added > 0;
    }

    private void moveBy(Vector2 delta)
    {
        m_Content!.anchoredPosition += delta;
        lastPosition += delta;
        contentStart += delta;
    }

    /// <summary>Adds a row before the first live index; returns its extent (0 when none).</summary>
    protected float addRowAtStart()
    {
        int perRow = cellsPerRow;
        if (totalCount >= 0 && itemTypeStart - perRow < 0)
            return 0;
        float size = 0;
        for (int i = 0; i < perRow; i++)
        {
            SceneObject? cell = makeCell(itemTypeStart - 1);
            if (cell is null)
                break;
            itemTypeStart--;
            cell.transform.SetAsFirstSibling();
            size = MathF.Max(size, extentOf(cell.transform));
        }
        if (!reverseDirection)
            moveBy(axisVector(size));
        return size;
    }

    /// <summary>Completes the last row or adds a row after it; returns the extent (0 when none).</summary>
    protected float addRowAtEnd()
    {
        if (totalCount >= 0 && itemTypeEnd >= totalCount)
            return 0;
        int perRow = cellsPerRow;
        int count = perRow - m_Content!.childCount % perRow;
        float size = 0;
        for (int i = 0; i < count; i++)
        {
            SceneObject? cell = makeCell(itemTypeEnd);
            if (cell is null)
                break;
            size = MathF.Max(size, extentOf(cell.transform));
            itemTypeEnd++;
            if (totalCount >= 0 && itemTypeEnd >= totalCount)
                break;
        }
        if (reverseDirection)
            moveBy(-axisVector(size));
        return size;
    }

    /// <summary>Gives back the first row; returns its extent (0 when nothing went).</summary>
    protected float removeRowAtStart()
    {
        if ((totalCount >= 0 && itemTypeEnd >= totalCount - 1) || m_Content!.childCount == 0)
            return 0;
        int perRow = cellsPerRow;
        float size = 0;
        for (int i = 0; i < perRow && m_Content.childCount > 0; i++)
        {
            Transform child = m_Content.GetChild(0);
            size = MathF.Max(size, extentOf(child));
            releaseCell(child.sceneObject);
            itemTypeStart++;
        }
        if (!reverseDirection)
            moveBy(-axisVector(size));
        return size;
    }

    /// <summary>Gives back the last (possibly partial) row; returns its extent (0 when nothing went).</summary>
    protected float removeRowAtEnd()
    {
        int perRow = cellsPerRow;
        if ((totalCount >= 0 && itemTypeStart < perRow) || m_Content!.childCount == 0)
            return 0;
        float size = 0;
        for (int i = 0; i < perRow && m_Content.childCount > 0; i++)
        {
            Transform child = m_Content.GetChild(m_Content.childCount - 1);
            size = MathF.Max(size, extentOf(child));
            releaseCell(child.sceneObject);
            itemTypeEnd--;
            if (itemTypeEnd % perRow == 0)
                break;
        }
        if (reverseDirection)
            moveBy(axisVector(size));
        return size;
    }

    private float extentOf(Transform cell) => cell is RectTransform rect ? cellExtent(rect) : 0;

    /// <summary>
    /// The size of <paramref name="cell"/> along <paramref name="axis"/> (0 x, 1 y) plus the spacing: the remembered
    /// grid's cell size, else the preferred size, else the size delta.
    /// </summary>
    protected float cellSizeAlong(RectTransform cell, int axis)
    {
        float size;
        if (gridLayout is not null)
        {
            size = gridLayout.cellSize[axis];
        }
        else
        {
            size = LayoutUtility.GetPreferredSize(cell, axis);
            if (size == 0)
                size = cell.sizeDelta[axis];
        }
        return size + cellSpacing;
    }

    // ---- measuring ----

    /// <summary>
    /// Measures the viewport and the content (in the viewport's space); with <paramref name="sync"/> adds and gives
    /// back rows first (measuring again after a change), then pads a content smaller than the viewport.
    /// </summary>
    protected void refreshBounds(bool sync)
    {
        Rect view = viewport.rect;
        viewBox = new Bounds(view.center, view.size);
        contentBox = measureContent();
        if (m_Content is null)
            return;
        if (Application.isPlaying && sync && syncCells(viewBox, contentBox))
        {
            Canvas.ForceUpdateCanvases();
            contentBox = measureContent();
        }
        Vector3 size = contentBox.size, center = contentBox.center;
        Vector2 pivot = m_Content.pivot;
        Vector3 excess = viewBox.size - size;
        if (excess.x > 0)
        {
            center.x -= excess.x * (pivot.x - 0.5f);
            size.x = viewBox.size.x;
        }
        if (excess.y > 0)
        {
            center.y -= excess.y * (pivot.y - 0.5f);
            size.y = viewBox.size.y;
        }
        contentBox = new Bounds(center, size);
    }

    private Bounds measureContent()
    {
        if (m_Content is null || m_Content.IsDestroyed)
            return default;
        m_Content.GetWorldCorners(_corners);
        Matrix4x4 toView = viewport.worldToLocalMatrix;
        Vector3 min = toView.MultiplyPoint3x4(_corners[0]), max = min;
        for (int i = 1; i < 4; i++)
        {
            Vector3 v = toView.MultiplyPoint3x4(_corners[i]);
            min = Vector3.Min(v, min);
            max = Vector3.Max(v, max);
        }
        var box = new Bounds(min, Vector3.zero);
        box.Encapsulate(max);
        return box;
    }
}
