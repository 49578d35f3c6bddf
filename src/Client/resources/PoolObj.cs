using Client.Resources;
using Engine;

namespace OrvBundle;

/// <summary>
/// On every pooled instance and template: which pool it belongs to, with which policy and kind it was made, its
/// saved state and its animator.
/// </summary>
public sealed class PoolObj : Behaviour
{
    private IPoolStateRecord? _record;

    public IPoolStateRecord? GetRecode() => _record;

    public void SetRecode(IPoolStateRecord? record) => _record = record;

    /// <summary>The name hash of the animator's first state; 0 when unknown.</summary>
    public int firstNameHash { get; set; }

    /// <summary>The instance's animator, or null.</summary>
    public Animator? AnimContorl { get; set; }

    public PoolPolicy PType { get; set; }

    public PoolResKind PUType { get; set; }

    public string ResId { get; set; } = "";

    /// <summary>When the instance was marked, in milliseconds of the timer clock.</summary>
    public double userTime { get; set; }

    public Transform? Trans { get; set; }

    public void clear()
    {
        AnimContorl = null;
        _record = null;
        userTime = 0;
        Trans = null;
        ResId = "";
    }

    private void OnDestroy() => clear();

    /// <summary>Animation event receivers of the models' clips; the pool has nothing to do on them.</summary>
    public void enterAttackBackEvent(AnimationEvent animationEvent)
    {
    }

    public void enterAttackEvent(AnimationEvent animationEvent)
    {
    }

    public void enterSkillEvent(AnimationEvent animationEvent)
    {
    }
}
