using System.Reflection;

namespace Engine.UI;

/// <summary>
/// Rebuilds the layout of one layout root: sizes are computed bottom up (children first) and set top down, widths
/// before heights. <see cref="MarkLayoutForRebuild"/> finds the root of a changed element (the topmost of a chain of
/// layout groups above it) and queues it once for the frame's canvas update.
/// </summary>
public sealed class LayoutRebuilder : ICanvasElement
{
    private static readonly Stack<LayoutRebuilder> s_pool = new();
    private static readonly Dictionary<RectTransform, LayoutRebuilder> s_queued = new(ReferenceEqualityComparer.Instance);
    [ThreadStatic]
    private static List<ILayoutController>? s_scratch;

    private static readonly List<RectTransform> s_deferred = [];
    private static readonly HashSet<RectTransform> s_deferredSet = new(ReferenceEqualityComparer.Instance);

    private static RectTransform? s_running;
    private static int s_rebuilds;

    /// <summary>
    /// The rebuild running now (a number of its own for each), or -1 outside a rebuild. What an input calculation
    /// read stays good for the placing along the same axis in the same rebuild.
    /// </summary>
    internal static int runningRebuild { get; private set; } = -1;

    private RectTransform? _root;

    /// <summary>The root this rebuilder lays out.</summary>
    public Transform transform => _root!;

    /// <summary>Number of layout rebuilds run since start-up (for tests and measurements).</summary>
    public static long rebuildCount { get; private set; }

    /// <inheritdoc/>
    public bool IsDestroyed() => _root is null || _root.IsDestroyed;

    /// <inheritdoc/>
    public void Rebuild(CanvasUpdate executing)
    {
        if (executing != CanvasUpdate.Layout || _root is null)
            return;
        RunLayout(_root);
    }

    /// <inheritdoc/>
    public void LayoutComplete()
    {
        if (_root is not null)
            s_queued.Remove(_root);
        _root = null;
        s_pool.Push(this);
    }

    /// <inheritdoc/>
    public void GraphicUpdateComplete()
    {
    }

    /// <summary>Lays out the rectangle and its subtree now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        ArgumentNullException.ThrowIfNull(layoutRoot);
        RunLayout(layoutRoot);
    }

    /// <summary>
    /// What a root's last rebuild left: the change count when it ended and the layout groups it ran. While the count
    /// stands there and no group's padding was changed in place, laying the root out again would set every rect to
    /// what it already is.
    /// </summary>
    internal sealed class Settled
    {
        public int Version;
        public readonly List<LayoutGroup> Groups = [];

        // The grid by which the root's children are laid out one after another (see LaidOutApartBy), as found for
        // the scene's make-up numbered StructureChecked.
        public int StructureChecked = -1;
        public GridLayoutGroup? Grid;
    }

    /// <summary>
    /// Lays the rectangle and its subtree out now with each pass over the whole subtree (all widths are computed,
    /// then set, then all heights), never a child's subtree at a time.
    /// </summary>
    internal static void ForceRebuildLayoutInPassOrder(RectTransform layoutRoot)
    {
        ArgumentNullException.ThrowIfNull(layoutRoot);
        RunLayout(layoutRoot, inPassOrder: true);
    }

    // The groups the running rebuild has met (its root's record).
    private static List<LayoutGroup>? s_visitedGroups;

    private static void RunLayout(RectTransform root, bool inPassOrder = false)
    {
        if (IsSettled(root))
            return;
        rebuildCount++;
        RectTransform? outer = s_running;
        List<LayoutGroup>? outerGroups = s_visitedGroups;
        Settled settled = root.settledLayout ?? new Settled();
        root.settledLayout = null;
        settled.Groups.Clear();
        s_running = root;
        s_visitedGroups = settled.Groups;
        bool completed = false;
        try
        {
            runningRebuild = ++s_rebuilds & int.MaxValue;
            if (inPassOrder || LaidOutApartBy(root, settled) is not { } grid)
            {
                Calculate(root, horizontal: true);
                Control(root, horizontal: true);
                Calculate(root, horizontal: false);
                Control(root, horizontal: false);
            }
            else
            {
                RunRootThenChildren(root, grid);
            }
            completed = true;
        }
        finally
        {
            s_running = outer;
            s_visitedGroups = outerGroups;
            // An outer rebuild goes on under a number of its own: what it read before this one ran is read again.
            runningRebuild = outer is null ? -1 : ++s_rebuilds & int.MaxValue;
        }
        if (completed)
        {
            settled.Version = CanvasChanges.version;
            root.settledLayout = settled;
        }
        if (s_running is null && !CanvasUpdateRegistry.IsRebuildingLayout())
            FlushDeferred();
    }

    private static bool IsSettled(RectTransform root)
    {
        if (root.settledLayout is not { } settled || settled.Version != CanvasChanges.version)
            return false;
        List<LayoutGroup> groups = settled.Groups;
        for (int i = 0; i < groups.Count; i++)
        {
            if (groups[i].paddingChangedInPlace)
                return false;
        }
        return true;
    }

    /// <summary>
    /// Queues the layout root of a changed element for the next canvas update. Outside a layout chain an element
    /// without a layout controller needs nothing.
    /// </summary>
    public static void MarkLayoutForRebuild(RectTransform? rect)
    {
        if (rect is null || rect.IsDestroyed)
            return;
        CanvasChanges.Touch();
        RectTransform root = rect;
        while (root.parent is RectTransform parent && HasLiveGroup(parent))
            root = parent;
        if (ReferenceEquals(root, rect) && !HasLiveController(rect))
            return;
        if (s_running is not null || CanvasUpdateRegistry.IsRebuildingLayout())
        {
            // The root being laid out right now takes in its own changes; any other change made by the rebuild (or
            // by a layout callback) waits for the next frame's update.
            if (ReferenceEquals(root, s_running))
                return;
            if (s_deferredSet.Add(rect))
                s_deferred.Add(rect);
            return;
        }
        if (s_queued.ContainsKey(root))
            return;
        LayoutRebuilder rebuilder = s_pool.Count > 0 ? s_pool.Pop() : new LayoutRebuilder();
        rebuilder._root = root;
        if (CanvasUpdateRegistry.TryRegisterCanvasElementForLayoutRebuild(rebuilder))
        {
            s_queued[root] = rebuilder;
        }
        else
        {
            rebuilder._root = null;
            s_pool.Push(rebuilder);
        }
    }

    private static bool HasLiveGroup(RectTransform rect) => LayoutComponents.Of(rect).HasLiveGroup;

    private static bool HasLiveController(RectTransform rect) => LayoutComponents.Of(rect).HasLiveController;

    // Children's sizes first: a subtree without layout elements or groups is skipped, since nothing there feeds
    // this root (controllers deeper down are roots of their own), and so is an object whose elements compute nothing.
    private static void Calculate(RectTransform rect, bool horizontal)
    {
        LayoutComponents parts = LayoutComponents.Of(rect);
        if (!parts.Calculates || !rect.sceneObject.activeInHierarchy || !parts.HasLiveElementOrGroup(out bool hasGroup))
            return;
        if (hasGroup)
        {
            if (horizontal)
                NoteVisitedGroups(parts);
            List<Transform> children = rect._children;
            for (int i = 0; i < children.Count; i++)
            {
                if (children[i] is RectTransform child)
                    Calculate(child, horizontal);
            }
            // The children's callbacks may have changed the object's make-up.
            parts = LayoutComponents.Of(rect);
        }
        CalculateElements(parts, horizontal);
    }

    // Records the object's live layout groups as met by the running rebuild.
    private static void NoteVisitedGroups(LayoutComponents parts)
    {
        if (s_visitedGroups is not { } visited)
            return;
        LayoutComponents.Entry<ILayoutGroup>[] groups = parts.Groups;
        for (int i = 0; i < groups.Length; i++)
        {
            if (groups[i].Component is LayoutGroup group && groups[i].IsLive)
                visited.Add(group);
        }
    }

    private static void CalculateElements(LayoutComponents parts, bool horizontal)
    {
        LayoutComponents.Entry<ILayoutElement>[] elements = parts.Elements;
        for (int i = 0; i < elements.Length; i++)
        {
            if (!elements[i].IsLive)
                continue;
            try
            {
                if (horizontal)
                    elements[i].Role.CalculateLayoutInputHorizontal();
                else
                    elements[i].Role.CalculateLayoutInputVertical();
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
    }

    // The rectangle's own controllers set it (self controllers before groups), then the children follow.
    private static void Control(RectTransform rect, bool horizontal)
    {
        if (!RunControllers(rect, horizontal))
            return;
        List<Transform> children = rect._children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child)
                Control(child, horizontal);
        }
    }

    // Runs the rectangle's live controllers along the axis (but the skipped one); false when it has none (its
    // children are not reached).
    private static bool RunControllers(RectTransform rect, bool horizontal, ILayoutController? skipped = null)
    {
        LayoutComponents.Entry<ILayoutController>[] controllers = LayoutComponents.Of(rect).Controllers;
        if (controllers.Length == 0 || !rect.sceneObject.activeInHierarchy)
            return false;
        // The controllers live as the object is reached all run, even when one of them switches another off.
        List<ILayoutController> scratch = s_scratch ??= [];
        int start = scratch.Count;
        for (int i = 0; i < controllers.Length; i++)
        {
            if (controllers[i].IsLive && !ReferenceEquals(controllers[i].Role, skipped))
                scratch.Add(controllers[i].Role);
        }
        int end = scratch.Count;
        if (end == start)
            return false;
        for (int i = start; i < end; i++)
        {
            try
            {
                if (horizontal)
                    scratch[i].SetLayoutHorizontal();
                else
                    scratch[i].SetLayoutVertical();
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
        scratch.RemoveRange(start, end - start);
        return true;
    }

    // A grid root reads nothing of its children's sizes (its cells are fixed), so its children can be laid out
    // apart: the root's own widths and heights are computed and its size fitters run, then each child in turn is
    // given its cell and takes all four passes over its subtree before the next child is reached. The rects end where
    // the passes over the whole tree put them, since no child's subtree reads another's, and every pass over a
    // child's subtree runs while that subtree is still in the processor's caches, instead of the whole tree being
    // walked once for each pass.
    private static void RunRootThenChildren(RectTransform root, GridLayoutGroup grid)
    {
        NoteVisitedGroups(LayoutComponents.Of(root));
        CalculateElements(LayoutComponents.Of(root), horizontal: true);
        RunControllers(root, horizontal: true, skipped: grid);
        CalculateElements(LayoutComponents.Of(root), horizontal: false);
        RunControllers(root, horizontal: false, skipped: grid);
        List<RectTransform> cells = grid.cells;
        GridLayoutGroup.CellPlacement placement = grid.PlanCells();
        List<Transform> children = root._children;
        int cell = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform child)
                continue;
            if (cell < cells.Count && ReferenceEquals(cells[cell], child))
            {
                try
                {
                    grid.SetCellSize(child);
                    grid.PlaceCell(placement, child, cell);
                }
                catch (Exception e)
                {
                    EngineLog.LogException(e);
                }
                cell++;
            }
            Calculate(child, horizontal: true);
            Control(child, horizontal: true);
            Calculate(child, horizontal: false);
            Control(child, horizontal: false);
        }
    }

    // The grid when the root can be laid out by RunRootThenChildren with the same outcome as by whole passes: it is
    // active, its live layout components are a grid with at most a size fitter and elements that measure only
    // themselves, and its subtree holds only the engine's own layout components and graphics (nothing that could
    // read, in a layout callback, how far the layout of another child has gone). The subtree is looked at again only
    // when the scene's make-up changed.
    private static GridLayoutGroup? LaidOutApartBy(RectTransform root, Settled settled)
    {
        if (!root.sceneObject.activeInHierarchy)
            return null;
        int structure = CanvasChanges.structureVersion;
        if (settled.StructureChecked != structure)
        {
            settled.Grid = IsPlainSubtree(root) ? GridReadingNoChildSizes(root) : null;
            settled.StructureChecked = structure;
        }
        return settled.Grid;
    }

    private static GridLayoutGroup? GridReadingNoChildSizes(RectTransform root)
    {
        LayoutComponents parts = LayoutComponents.Of(root);
        GridLayoutGroup? grid = null;
        foreach (LayoutComponents.Entry<ILayoutGroup> group in parts.Groups)
        {
            if (!group.IsLive)
                continue;
            if (grid is not null || group.Component is not GridLayoutGroup found || found.GetType() != typeof(GridLayoutGroup))
                return null;
            grid = found;
        }
        if (grid is null)
            return null;
        foreach (LayoutComponents.Entry<ILayoutElement> element in parts.Elements)
        {
            Type type = element.Component.GetType();
            if (element.IsLive && type != typeof(GridLayoutGroup) && type != typeof(Image) && type != typeof(Text)
                && type != typeof(LayoutElement))
                return null;
        }
        foreach (LayoutComponents.Entry<ILayoutController> controller in parts.Controllers)
        {
            Type type = controller.Component.GetType();
            if (controller.IsLive && type != typeof(GridLayoutGroup) && type != typeof(ContentSizeFitter))
                return null;
        }
        return grid;
    }

    private static readonly Dictionary<Type, bool> s_plainTypes = [];

    private static bool IsPlainSubtree(Transform transform)
    {
        if (transform._physicsColliders is { Count: > 0 })
            return false;
        List<Component> components = transform.sceneObject._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (!IsPlain(components[i].GetType()))
                return false;
        }
        List<Transform> children = transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!IsPlainSubtree(children[i]))
                return false;
        }
        return true;
    }

    // The engine's layout components and graphics, and any other component that takes no part in layout: neither a
    // layout role nor a UI behaviour that hears of rect changes in a way of its own.
    private static bool IsPlain(Type type)
    {
        if (s_plainTypes.TryGetValue(type, out bool plain))
            return plain;
        if (type == typeof(Image) || type == typeof(RawImage) || type == typeof(Text) || type == typeof(LayoutElement)
            || type == typeof(HorizontalLayoutGroup) || type == typeof(VerticalLayoutGroup)
            || type == typeof(GridLayoutGroup) || type == typeof(ContentSizeFitter))
        {
            plain = true;
        }
        else if (typeof(ILayoutElement).IsAssignableFrom(type) || typeof(ILayoutController).IsAssignableFrom(type)
            || typeof(ILayoutIgnorer).IsAssignableFrom(type))
        {
            plain = false;
        }
        else if (typeof(UIBehaviour).IsAssignableFrom(type))
        {
            MethodInfo? heard = type.GetMethod(nameof(UIBehaviour.OnRectTransformDimensionsChange),
                BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            plain = heard is not null && heard.DeclaringType == typeof(UIBehaviour);
        }
        else
        {
            plain = true;
        }
        s_plainTypes[type] = plain;
        return plain;
    }

    /// <inheritdoc/>
    public override string ToString() => "(Layout Rebuilder for) " + (_root?.name ?? "nothing");

    /// <summary>Queues the roots of the changes made while the layout rebuilt, once the rebuild is over.</summary>
    internal static void FlushDeferred()
    {
        if (s_deferred.Count == 0)
            return;
        for (int i = 0; i < s_deferred.Count; i++)
            MarkLayoutForRebuild(s_deferred[i]);
        s_deferred.Clear();
        s_deferredSet.Clear();
    }

    internal static void ResetForTests()
    {
        s_deferred.Clear();
        s_deferredSet.Clear();
        s_running = null;
        runningRebuild = -1;
        s_queued.Clear();
        s_pool.Clear();
        rebuildCount = 0;
    }
}
