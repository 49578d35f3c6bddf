using Client.App;
using Client.Foundation;
using Engine;

namespace Client.World;

/// <summary>The change kept while a state machine is paused.</summary>
public sealed class PendingStateChange
{
    public string? stateName;
    public ArgPackAlt? args;
}

/// <summary>
/// A finite state machine of named states: enters and leaves them on request, lets the current state refuse a
/// change, keeps the last change asked while paused until it resumes, and hands the actor's animation events to the
/// current state.
/// </summary>
public class FSMWidget : Behaviour
{
    public string? CurrentStateFlag;

    private readonly Dictionary<string, FsmStateRecord> m_states = new(StringComparer.Ordinal);
    private PendingStateChange? m_pending;
    private AnimatorWidget? m_animator;

    public long OwnerID { get; set; }

    public FsmStateRecord? CurrentState { get; private set; }

    public bool Pausing { get; private set; }

    /// <summary>The kept animator widget, or the first active one on this object or below, which is then kept.</summary>
    public AnimatorWidget? AnimationWidget
    {
        get
        {
            if (m_animator == null)
                m_animator = sceneObject.GetComponentInChildren<AnimatorWidget>();
            return m_animator;
        }
    }

    /// <summary>
    /// Registers the state under its name, bound to this machine and its owner. A state replacing the current one
    /// becomes current in its place, so events and refusals come from the state the machine holds; the one it
    /// replaces is released.
    /// </summary>
    public void AddState(FsmStateRecord state)
    {
        ArgumentNullException.ThrowIfNull(state);
        state.Attach(ChangeState, OwnerID);
        if (m_states.TryGetValue(state.Name, out FsmStateRecord? old) && !ReferenceEquals(old, state))
        {
            if (ReferenceEquals(CurrentState, old))
                CurrentState = state;
            old.Release();
        }
        m_states[state.Name] = state;
    }

    public StateChangeResult ChangeState(string name) => ChangeState(name, null);

    public StateChangeResult ChangeState(string name, ArgPackAlt? args)
    {
        if (!m_states.TryGetValue(name ?? "", out FsmStateRecord? next))
            return StateChangeResult.Invalid;
        if (Pausing)
        {
            m_pending ??= new PendingStateChange();
            m_pending.stateName = name;
            m_pending.args = args;
            return StateChangeResult.Pause;
        }
        if (CurrentState != null)
            return SwitchState(name!, args);
        CurrentState = next;
        CurrentStateFlag = next.Name;
        next.OnEnter(args);
        return StateChangeResult.Success;
    }

    protected virtual StateChangeResult SwitchState(string name, ArgPackAlt? args)
    {
        FsmStateRecord next = m_states[name];
        FsmStateRecord current = CurrentState!;
        if (!current.CanChangeTo(next, args))
            return StateChangeResult.Fail;
        if (current.Name != name)
        {
            current.OnExit();
            current = next;
            CurrentState = next;
        }
        CurrentStateFlag = current.Name;
        current.OnEnter(args);
        return StateChangeResult.Success;
    }

    public void Pause()
    {
        Pausing = true;
        CurrentState?.OnPause();
    }

    public void Resume()
    {
        Pausing = false;
        CurrentState?.OnResume();
        if (m_pending is { stateName: { } name } pending)
        {
            ArgPackAlt? args = pending.args;
            pending.stateName = null;
            pending.args = null;
            ChangeState(name, args);
        }
    }

    /// <summary>Takes the other machine's states (bound now to this one), its current state, waiting change and pause.</summary>
    public void Copy(FSMWidget other)
    {
        ArgumentNullException.ThrowIfNull(other);
        foreach (FsmStateRecord state in other.m_states.Values.ToArray())
            AddState(state);
        CurrentState = other.CurrentState;
        m_pending = other.m_pending is { } p ? new PendingStateChange { stateName = p.stateName, args = p.args } : null;
        Pausing = other.Pausing;
        CurrentStateFlag = other.CurrentStateFlag;
    }

    // ---- animation events, by the names the clips call ----

    public void enterUpEvent(AnimationEvent e) => CurrentState?.OnUpEvent(e);

    public void enterAttackEvent(AnimationEvent e)
    {
        if (IsAttack(CurrentState))
            CurrentState!.OnAttackEvent(e);
    }

    public void onEnterAttackBackEvent(AnimationEvent e)
    {
        if (IsAttack(CurrentState))
            CurrentState!.OnAttackBackEvent(e);
    }

    public void resetEvent(AnimationEvent e) => CurrentState?.OnResetEvent(e);

    private static bool IsAttack(FsmStateRecord? state) =>
        state?.Name is nameof(ActorStateName.Attack) or nameof(ActorStateName.NormalAttack) or nameof(ActorStateName.SkillAttack);

    private void OnDestroy()
    {
        foreach (FsmStateRecord state in m_states.Values)
            state.Release();
    }
}
