using Engine;

namespace Client.World;

/// <summary>
/// A thin layer over the actor's animator: float parameters set at once or damped each frame, the jump and death
/// triggers, and the fixed "action" values for standing, sitting and reviving. The type of "action" is the one the
/// actor's controller declares: our controllers (the pieces', the dice's and the actors') declare it an integer and
/// get whole values; a controller that declares it a float gets the same values as floats.
/// </summary>
public class AnimatorWidget : Behaviour
{
    public const int StandAction = 8080;
    public const int SitAction = 2030;
    public const int ReviveAction = 4020;
    private const float RunDamp = 0.12f;

    private string? m_floatName;
    private float m_floatValue;
    private float m_dampTime;

    public bool Pausing { get; private set; }

    public Animator? Animator { get; private set; }

    public Animation? Animation { get; private set; }

    private void Awake()
    {
        Animator = sceneObject.GetOrAddComponent<Animator>();
        Animator.logWarnings = false;
        Animation = sceneObject.GetComponent<Animation>();
    }

    /// <summary>Sets the parameter at once (an integer "action" stays an integer) and stops any damping.</summary>
    public void PlayAnimation(string name, int value) => Set(name, value, value);

    public void PlayAnimation(string name, float value) => Set(name, value, (int)value);

    public void CrossfadeAnimation(string name, float dampTime, float value)
    {
        if (Pausing)
            return;
        m_floatName = name;
        m_floatValue = value;
        m_dampTime = dampTime;
    }

    public void PlayRunning()
    {
        ForceToStand();
        CrossfadeAnimation(nameof(AnimatorParam.speed), RunDamp, 1f);
    }

    public void PlayIdle()
    {
        RestActionValue();
        CrossfadeAnimation(nameof(AnimatorParam.speed), RunDamp, 0f);
    }

    public void ForceToStand() => PlayAnimation(nameof(AnimatorParam.action), StandAction);

    public void RestActionValue() => PlayAnimation(nameof(AnimatorParam.action), 0);

    public void SitEnd() => RestActionValue();

    public void ToSit(int value) => PlayAnimation(nameof(AnimatorParam.action), value == 0 ? SitAction : value);

    public void PlayRevive() => PlayAnimation(nameof(AnimatorParam.action), ReviveAction);

    public void ResetSpeed()
    {
        if (Animator != null)
            Animator.SetFloat(nameof(AnimatorParam.speed), 0f);
    }

    public void PlayJump() => Trigger(nameof(AnimatorParam.jump));

    public void PlayJumpEnd() => Trigger(nameof(AnimatorParam.jumpEnd));

    public void PlayDead()
    {
        RestActionValue();
        Trigger(nameof(AnimatorParam.dead));
    }

    public void PlayDead2()
    {
        RestActionValue();
        Trigger(nameof(AnimatorParam.dead2));
    }

    public void Pause()
    {
        SetAnimatorEnabled(false);
        Pausing = true;
    }

    public void Resume()
    {
        SetAnimatorEnabled(true);
        Pausing = false;
    }

    public void SetAnimatorEnabled(bool enabled)
    {
        if (Animator != null)
            Animator.enabled = enabled;
    }

    public virtual void Dispose()
    {
        if (Animator != null)
        {
            ResetSpeed();
            RestActionValue();
            Animator.ResetTrigger(nameof(AnimatorParam.dead));
            ForceToStand();
        }
        Destroy(this);
    }

    private void Update()
    {
        if (!Pausing && !string.IsNullOrEmpty(m_floatName) && Animator != null)
            Animator.SetFloat(m_floatName, m_floatValue, m_dampTime, Time.deltaTime);
    }

    private void Set(string name, float value, int whole)
    {
        if (Pausing || string.IsNullOrEmpty(name) || Animator == null)
            return;
        if (IsInteger(name))
            Animator.SetInteger(name, whole);
        else
            Animator.SetFloat(name, value);
        m_floatName = null;
        m_dampTime = 0f;
        m_floatValue = value;
    }

    private bool IsInteger(string name)
    {
        foreach (AnimatorControllerParameter p in Animator!.parameters)
        {
            if (p.name == name)
                return p.type == AnimatorControllerParameterType.Int;
        }
        return false;
    }

    private void Trigger(string name)
    {
        if (Animator != null)
            Animator.SetTrigger(name);
    }
}
