namespace Engine;

/// <summary>
/// An operation that completes over several frames (a download, a load). A routine that yields it resumes in the
/// first routine stage after it is done.
/// </summary>
public class AsyncOperation : YieldInstruction
{
    private bool _isDone;
    private float _progress;
    private Action<AsyncOperation>? _completed;

    /// <summary>True once the operation has finished.</summary>
    public bool isDone => _isDone;

    /// <summary>Progress from 0 to 1.</summary>
    public float progress => _isDone ? 1f : _progress;

    /// <summary>Raised once when the operation finishes; a handler added after that runs at once.</summary>
    public event Action<AsyncOperation>? completed
    {
        add
        {
            if (value is null)
                return;
            if (_isDone)
                RunHandler(value);
            else
                _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>Reports progress (clamped to 0..1) while the operation runs.</summary>
    protected void SetProgress(float value) => _progress = Math.Clamp(value, 0f, 1f);

    /// <summary>Marks the operation done and raises <see cref="completed"/> once.</summary>
    protected void Complete()
    {
        if (_isDone)
            return;
        _isDone = true;
        Action<AsyncOperation>? handlers = _completed;
        _completed = null;
        if (handlers is null)
            return;
        foreach (Delegate handler in handlers.GetInvocationList())
            RunHandler((Action<AsyncOperation>)handler);
    }

    private void RunHandler(Action<AsyncOperation> handler)
    {
        try
        {
            handler(this);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
    }
}
