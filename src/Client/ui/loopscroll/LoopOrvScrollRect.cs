using Engine;
using Engine.UI;

namespace OrvUI;

/// <summary>
/// The script-facing side of a loop scroll view: reaches the view only through <see cref="ILoopScroll"/> and
/// forwards its cell-created and render callbacks (0-based item indexes, cells known by instance id) to the script.
/// Got through <see cref="OrvLoopVScrollRect.Create"/> or <see cref="LoopHScrollRectOrv.Create"/>; only
/// <see cref="Dispose"/> lets go of the view.
/// </summary>
public class LoopOrvScrollRect : UIBehaviour
{
    private ILoopScroll? loopScroll;
    private LoopCellCreatedHandler? m_onInstance;
    private LoopCellRenderHandler? m_onRender;
    private readonly Action<SceneObject, int> _forwardInstance;
    private readonly Action<int, int> _forwardRender;

    /// <summary>Makes an unbound facade.</summary>
    public LoopOrvScrollRect()
    {
        _forwardInstance = (cell, cellId) => m_onInstance?.Invoke(cell, cellId);
        _forwardRender = (cellId, index) => m_onRender?.Invoke(cellId, index);
    }

    /// <summary>Gets or adds the facade of <typeparamref name="T"/> on the object and binds the view found for it.</summary>
    protected static T? Bind<T>(SceneObject go, Func<SceneObject, ILoopScroll?> find) where T : LoopOrvScrollRect
    {
        ArgumentNullException.ThrowIfNull(go);
        T facade = go.GetComponent<T>() ?? go.AddComponent<T>();
        ILoopScroll? view = find(go);
        if (view is null)
        {
            EngineLog.LogError("Not Found ScroolRect");
            return null;
        }
        view.InitLoopRect();
        facade.loopScroll = view;
        return facade;
    }

    private ILoopScroll View => loopScroll ?? throw new InvalidOperationException("the loop scroll facade has no view: Create did not find one, or it was disposed");

    /// <summary>Stores the script's callbacks and hooks forwarders to them into the view.</summary>
    public void Initilize(LoopCellCreatedHandler? onInstance, LoopCellRenderHandler? onRender)
    {
        m_onInstance = onInstance;
        m_onRender = onRender;
        View.SetInstanceFunc(_forwardInstance);
        View.SetRenderFunc(_forwardRender);
    }

    /// <summary>Sets the number of items (negative: no end); nothing is redrawn.</summary>
    public void UpdateItemCount(int count) => View.SetItemCount(count);

    /// <summary>Gives the live cells the items from <paramref name="offset"/> on.</summary>
    public void Fill(int offset) => View.ReFill(offset);

    /// <summary>Gives the live cells their items again (when not forced, only while the view is active).</summary>
    public void Refresh(bool force) => View.RefreshLoopRect(force);

    /// <summary>Shows the list from <paramref name="index"/>.</summary>
    public void Scroll(int index) => View.GotoIndex(index);

    /// <summary>Shows the list from its first item.</summary>
    public void MoveTop() => View.GotoTop();

    /// <summary>Shows the last items.</summary>
    public void MoveEnd() => View.GotoBottom();

    /// <summary>Gives every cell back and sets the count to 0.</summary>
    public void Clear() => View.ClearLoopRect();

    /// <summary>Sets the movement code (0 unrestricted, 1 elastic, 2 clamped).</summary>
    public void SetMovementType(int type) => View.SetMovementType(type);

    /// <summary>Whether the last item is live (true for an empty list).</summary>
    public bool IsEnd() => View.GetItemTypeEnd() == View.GetTotalCount();

    /// <summary>Whether the content is longer than the viewport along the scroll axis.</summary>
    public bool IsFullFill() => View.IsFullFill();

    /// <summary>Drops the script's callbacks, releases the view's cells and pools and forgets the view.</summary>
    public void Dispose()
    {
        m_onInstance = null;
        m_onRender = null;
        if (loopScroll is not null)
        {
            loopScroll.SetInstanceFunc(null);
            loopScroll.SetRenderFunc(null);
            loopScroll.ReleaseLoopRect();
        }
        loopScroll = null;
    }
}
