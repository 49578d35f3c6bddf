using Engine;

namespace Client.Update;

/// <summary>
/// The confirm button of a loading screen's warning panel: keeps the action of the latest warning shown and runs it on
/// a press. The panel is hidden after the press unless the action itself showed a new warning (a retry that failed at
/// once): that warning stays up with its own action.
/// </summary>
internal sealed class WarningConfirm
{
    private Action? _handle;
    private int _shown;

    /// <summary>A warning was shown with this action (the latest wins).</summary>
    public void Shown(Action? handle)
    {
        _handle = handle;
        _shown++;
    }

    /// <summary>Runs the pending action (an exception is logged); true when the panel is to be hidden.</summary>
    public bool Press()
    {
        Action? handle = _handle;
        int shown = _shown;
        try
        {
            handle?.Invoke();
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
        if (_shown != shown)
            return false;
        _handle = null;
        return true;
    }

    public void Clear() => _handle = null;
}
