namespace Engine.UI;

/// <summary>
/// The per-frame canvas update: root canvases follow the screen, then the elements registered for a layout rebuild
/// run the layout stages (parents first), then rect masks clip, then the graphics registered for a rebuild build their
/// meshes. Only what was marked dirty is touched, so a frame with nothing dirty does no work and allocates nothing.
/// </summary>
/// <remarks>
/// The update runs after LateUpdate, before drawing. <see cref="Canvas.ForceUpdateCanvases"/> runs it at once. An
/// element registered while its stage runs waits for the next update, and one that throws is logged and the others
/// go on.
/// </remarks>
public static class CanvasUpdateRegistry
{
    private sealed class Runner : IFrameSystem
    {
        public void Tick() => PerformUpdate();
    }

    private static readonly Runner s_runner = new();
    private static bool s_registered;
    private static bool s_performingLayout;
    private static bool s_performingGraphics;
    private static bool s_updating;

    private static readonly IndexedSet<ICanvasElement> s_layoutQueue = new();
    private static readonly IndexedSet<ICanvasElement> s_graphicQueue = new();
    private static readonly List<ICanvasElement> s_working = [];

    /// <summary>True while the layout stages run (layout changes made then do not mark layout dirty again).</summary>
    public static bool IsRebuildingLayout() => s_performingLayout;

    /// <summary>True while the graphic stages run.</summary>
    public static bool IsRebuildingGraphics() => s_performingGraphics;

    /// <summary>Queues an element for the layout stages of the next update; false when it could not be queued.</summary>
    public static bool TryRegisterCanvasElementForLayoutRebuild(ICanvasElement? element)
    {
        if (element is null)
            return false;
        EnsureRunning();
        return s_layoutQueue.AddUnique(element);
    }

    /// <summary>Queues an element for the layout stages of the next update.</summary>
    public static void RegisterCanvasElementForLayoutRebuild(ICanvasElement? element) =>
        TryRegisterCanvasElementForLayoutRebuild(element);

    /// <summary>Queues an element for the graphic stages of the next update; refused while those run.</summary>
    public static bool TryRegisterCanvasElementForGraphicRebuild(ICanvasElement? element)
    {
        if (element is null)
            return false;
        if (s_performingGraphics)
        {
            EngineLog.LogError($"Trying to add {element} for graphic rebuild while the graphic rebuild loop runs.");
            return false;
        }
        // A graphic knows whether it waits already, so marking it dirty again does not look it up in the queue.
        Graphic? graphic = element as Graphic;
        if (graphic is { _inGraphicQueue: true })
            return false;
        EnsureRunning();
        bool added = s_graphicQueue.AddUnique(element);
        if (graphic is not null)
            graphic._inGraphicQueue = true;
        return added;
    }

    /// <summary>Queues an element for the graphic stages of the next update.</summary>
    public static void RegisterCanvasElementForGraphicRebuild(ICanvasElement? element) =>
        TryRegisterCanvasElementForGraphicRebuild(element);

    /// <summary>Takes an element out of both queues.</summary>
    public static void UnRegisterCanvasElementForRebuild(ICanvasElement? element)
    {
        if (element is null)
            return;
        s_layoutQueue.Remove(element);
        s_graphicQueue.Remove(element);
        if (element is Graphic graphic)
            graphic._inGraphicQueue = false;
    }

    /// <summary>Takes an element out of the layout queue.</summary>
    public static void DisableCanvasElementForRebuild(ICanvasElement? element) => UnRegisterCanvasElementForRebuild(element);

    /// <summary>Number of elements waiting for the layout stages.</summary>
    public static int pendingLayoutCount => s_layoutQueue.Count;

    /// <summary>Number of elements waiting for the graphic stages.</summary>
    public static int pendingGraphicCount => s_graphicQueue.Count;

    /// <summary>Runs the canvas update now: canvases, layout, clipping, graphics.</summary>
    public static void PerformUpdate()
    {
        if (s_updating)
            return;
        s_updating = true;
        try
        {
            Canvas.UpdateRootCanvases();
            if (s_layoutQueue.Count > 0)
                RunLayout();
            ClipperRegistry.Cull();
            if (s_graphicQueue.Count > 0)
                RunGraphics();
        }
        finally
        {
            s_updating = false;
        }
    }

    private static void RunLayout()
    {
        s_performingLayout = true;
        List<ICanvasElement> work = s_working;
        work.Clear();
        s_layoutQueue.MoveTo(work);
        RemoveDead(work);
        work.Sort(static (a, b) => Depth(a.transform).CompareTo(Depth(b.transform)));
        try
        {
            for (int stage = (int)CanvasUpdate.Prelayout; stage <= (int)CanvasUpdate.PostLayout; stage++)
            {
                for (int i = 0; i < work.Count; i++)
                    Run(work[i], (CanvasUpdate)stage);
            }
            for (int i = 0; i < work.Count; i++)
            {
                try
                {
                    work[i].LayoutComplete();
                }
                catch (Exception e)
                {
                    EngineLog.LogException(e);
                }
            }
        }
        finally
        {
            work.Clear();
            s_performingLayout = false;
            LayoutRebuilder.FlushDeferred();
        }
    }

    private static void RunGraphics()
    {
        s_performingGraphics = true;
        List<ICanvasElement> work = s_working;
        work.Clear();
        TakeGraphicQueue(work);
        RemoveDead(work);
        try
        {
            for (int stage = (int)CanvasUpdate.PreRender; stage < (int)CanvasUpdate.MaxUpdateValue; stage++)
            {
                for (int i = 0; i < work.Count; i++)
                    Run(work[i], (CanvasUpdate)stage);
            }
            for (int i = 0; i < work.Count; i++)
            {
                try
                {
                    work[i].GraphicUpdateComplete();
                }
                catch (Exception e)
                {
                    EngineLog.LogException(e);
                }
            }
        }
        finally
        {
            work.Clear();
            s_performingGraphics = false;
        }
    }

    private static void Run(ICanvasElement element, CanvasUpdate stage)
    {
        try
        {
            if (!element.IsDestroyed())
                element.Rebuild(stage);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
    }

    private static void RemoveDead(List<ICanvasElement> work)
    {
        for (int i = work.Count - 1; i >= 0; i--)
        {
            bool dead;
            try
            {
                dead = work[i].IsDestroyed();
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
                dead = true;
            }
            if (dead)
                work.RemoveAt(i);
        }
    }

    private static int Depth(Transform t)
    {
        int depth = 0;
        for (Transform? p = t.parent; p is not null; p = p.parent)
            depth++;
        return depth;
    }

    /// <summary>Joins the frame loop after LateUpdate (once per engine run).</summary>
    internal static void EnsureRunning()
    {
        if (s_registered)
            return;
        s_registered = true;
        EngineLoop.Register(s_runner, FrameStage.AfterLateUpdate, 1000);
    }

    internal static void ResetForTests()
    {
        s_registered = false;
        s_performingLayout = false;
        s_performingGraphics = false;
        s_updating = false;
        s_layoutQueue.Clear();
        s_working.Clear();
        TakeGraphicQueue(s_working);
        s_working.Clear();
    }

    // Empties the graphic queue into the list; the graphics taken wait no longer.
    private static void TakeGraphicQueue(List<ICanvasElement> into)
    {
        int start = into.Count;
        s_graphicQueue.MoveTo(into);
        for (int i = start; i < into.Count; i++)
        {
            if (into[i] is Graphic graphic)
                graphic._inGraphicQueue = false;
        }
    }
}
