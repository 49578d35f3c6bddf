using Client.App;
using Engine;

namespace Client.Foundation;

/// <summary>
/// The base of one state of an actor's state machine. The machine keys its states by <see cref="Name"/>, hands each
/// its change call and owner id through <see cref="Attach"/>, asks the current state <see cref="CanChangeTo"/> before
/// a change, and passes it the animation events of the actor's clips. The mover callbacks, the frame event hook and
/// the two queries are declared for concrete states; the machine calls none of them.
/// </summary>
public abstract class FsmStateRecord
{
    protected FsmStateRecord(string name)
    {
        Name = name;
    }

    /// <summary>The id of the state machine's owner, set by <see cref="Attach"/>.</summary>
    public long OwnerId { get; private set; }

    /// <summary>The state's name, under which the machine keeps it.</summary>
    public string Name { get; }

    /// <summary>The call that asks the machine to change state, set by <see cref="Attach"/>.</summary>
    public StateChangeHandler? ChangeHandler { get; private set; }

    /// <summary>The attack animation event, while the current state is an attack state.</summary>
    public abstract void OnAttackEvent(AnimationEvent animationEvent);

    /// <summary>The machine pauses.</summary>
    public abstract void OnPause();

    /// <summary>A query for concrete states; false in the base.</summary>
    public virtual bool QueryA() => false;

    /// <summary>The state is being left.</summary>
    public abstract void OnExit();

    /// <summary>Whether the machine may change from this state to the target; true in the base.</summary>
    public virtual bool CanChangeTo(FsmStateRecord target, ArgPackAlt? args) => true;

    /// <summary>A second query for concrete states; false in the base.</summary>
    public virtual bool QueryB() => false;

    /// <summary>The "up" animation event.</summary>
    public abstract void OnUpEvent(AnimationEvent animationEvent);

    /// <summary>A jump or flight of the owner has ended.</summary>
    public abstract void OnJumpEnd();

    /// <summary>A jump of the owner has started.</summary>
    public abstract void OnJumpStart();

    /// <summary>The state is being entered with the change's arguments.</summary>
    public abstract void OnEnter(ArgPackAlt? args);

    /// <summary>The attack-back animation event, while the current state is an attack state.</summary>
    public abstract void OnAttackBackEvent(AnimationEvent animationEvent);

    /// <summary>The machine's object is destroyed; nothing to release in the base.</summary>
    public virtual void Release()
    {
    }

    /// <summary>A move of the owner has ended; true when it arrived.</summary>
    public abstract void OnMoveEnd(bool arrived);

    /// <summary>A move of the owner was stopped.</summary>
    public abstract void OnMoveStop();

    /// <summary>A further animation event for concrete states.</summary>
    public abstract void OnFrameEvent(AnimationEvent animationEvent);

    /// <summary>The owner moved this frame.</summary>
    public abstract void OnMoved();

    /// <summary>The machine resumes.</summary>
    public abstract void OnResume();

    /// <summary>A move of the owner has started.</summary>
    public abstract void OnMoveStart();

    /// <summary>The reset animation event.</summary>
    public abstract void OnResetEvent(AnimationEvent animationEvent);

    /// <summary>Stores the machine's change call and the owner's id.</summary>
    public void Attach(StateChangeHandler handler, long ownerId)
    {
        ChangeHandler = handler;
        OwnerId = ownerId;
    }
}
