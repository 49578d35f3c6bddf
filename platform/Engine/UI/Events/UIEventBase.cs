namespace Engine.UI;

/// <summary>
/// What the control events share: a list of listeners called in the order they were added. A listener that throws
/// is logged and the others still run; listeners added or removed while the event runs take effect next time.
/// </summary>
public abstract class UIEventBase<TDelegate> where TDelegate : Delegate
{
    TDelegate[] _listeners = [];
    int _count;
    bool _invoking;

    /// <summary>The number of listeners.</summary>
    public int listenerCount => _count;

    /// <summary>Adds a listener (the same one twice is called twice).</summary>
    public void AddListener(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (_invoking || _count == _listeners.Length)
        {
            var grown = new TDelegate[Math.Max(4, _count * 2)];
            Array.Copy(_listeners, grown, _count);
            _listeners = grown;
        }
        _listeners[_count++] = listener;
    }

    /// <summary>Removes the last added listener equal to <paramref name="listener"/> (same target and method).</summary>
    public void RemoveListener(TDelegate listener)
    {
        if (listener is null)
            return;
        for (int i = _count - 1; i >= 0; i--)
        {
            if (!_listeners[i].Equals(listener))
                continue;
            TDelegate[] target = _listeners;
            if (_invoking)
            {
                target = new TDelegate[_listeners.Length];
                Array.Copy(_listeners, target, _count);
            }
            Array.Copy(target, i + 1, target, i, _count - i - 1);
            target[--_count] = null!;
            _listeners = target;
            return;
        }
    }

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners()
    {
        _listeners = _invoking ? [] : _listeners;
        if (!_invoking)
            Array.Clear(_listeners);
        _count = 0;
    }

    /// <summary>Calls each listener with <paramref name="call"/>, catching and logging what one throws.</summary>
    protected void InvokeAll<TState>(TState state, Action<TDelegate, TState> call)
    {
        TDelegate[] listeners = _listeners;
        int count = _count;
        bool outer = !_invoking;
        _invoking = true;
        try
        {
            for (int i = 0; i < count; i++)
            {
                try
                {
                    call(listeners[i], state);
                }
                catch (Exception e)
                {
                    EngineLog.LogException(e);
                }
            }
        }
        finally
        {
            if (outer)
                _invoking = false;
        }
    }
}
