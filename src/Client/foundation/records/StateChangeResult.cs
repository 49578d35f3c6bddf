namespace Client.Foundation;

/// <summary>What became of a state machine's change request.</summary>
public enum StateChangeResult
{
    /// <summary>The current state refused the change.</summary>
    Fail = 0,

    /// <summary>The machine is in the asked state.</summary>
    Success = 1,

    /// <summary>The machine is paused; the change is kept and made when it resumes.</summary>
    Pause = 2,

    /// <summary>The machine has no state of that name.</summary>
    Invalid = 3,
}
