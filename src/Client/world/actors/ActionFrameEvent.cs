using Engine;

namespace Client.World;

/// <summary>Receives the animation events of an actor's clips and does nothing with them.</summary>
public class ActionFrameEvent : Behaviour
{
    protected virtual void onFrameEventA(AnimationEvent e)
    {
    }

    public virtual void enterAttackBackEvent(AnimationEvent e)
    {
    }

    public virtual void enterUpEvent(AnimationEvent e)
    {
    }

    protected virtual void onFrameEventB(AnimationEvent e)
    {
    }
}

/// <summary>The animation-event receiver of a table entity; it keeps the entity it is bound to.</summary>
public class RoleActionFrameEvent : ActionFrameEvent
{
    private ChessEntity? m_entity;

    public ChessEntity? Entity => m_entity;

    public void SetFSM(ChessEntity? entity) => m_entity = entity;

    protected override void onFrameEventA(AnimationEvent e)
    {
    }

    public override void enterAttackBackEvent(AnimationEvent e)
    {
    }

    public override void enterUpEvent(AnimationEvent e)
    {
    }

    protected override void onFrameEventB(AnimationEvent e)
    {
    }
}
