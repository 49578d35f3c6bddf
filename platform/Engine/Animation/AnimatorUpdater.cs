namespace Engine;

/// <summary>Advances every enabled animator by the frame's scaled time, after the behaviours' Update.</summary>
internal sealed class AnimatorUpdater : IFrameSystem
{
    static readonly AnimatorUpdater s_instance = new();
    static readonly List<Animator> s_enabled = [];
    static readonly List<Animator> s_running = [];

    public static void Add(Animator animator)
    {
        if (!EngineLoop.IsRegistered(s_instance))
            EngineLoop.Register(s_instance, FrameStage.AfterUpdate);
        if (!s_enabled.Contains(animator))
            s_enabled.Add(animator);
    }

    public static void Remove(Animator animator) => s_enabled.Remove(animator);

    public void Tick()
    {
        // A copy, since an animation event may enable or disable animators.
        s_running.Clear();
        s_running.AddRange(s_enabled);
        float dt = Time.deltaTime;
        try
        {
            foreach (Animator animator in s_running)
            {
                if (animator.isActiveAndEnabled)
                    animator.Advance(dt);
            }
        }
        finally
        {
            s_running.Clear();
        }
    }

    internal static void ResetForTests()
    {
        s_enabled.Clear();
        s_running.Clear();
    }
}
