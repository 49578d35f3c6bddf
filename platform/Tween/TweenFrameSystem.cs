using Engine;

namespace Tween;

/// <summary>Runs the tweens once per frame from the engine loop, right after the behaviours' Update.</summary>
internal sealed class TweenFrameSystem : IFrameSystem
{
    public static readonly TweenFrameSystem Instance = new();

    private bool registered;
    private int lastFrame;

    private TweenFrameSystem()
    {
    }

    public void Tick()
    {
        lastFrame = Time.frameCount;
        Tweens.Update(Time.deltaTime, Time.unscaledDeltaTime);
    }

    /// <summary>
    /// Makes sure the loop ticks the tweens. The loop forgets its systems when the engine is reset, which shows as
    /// frames that ran without this system (or a frame count that went back); then it registers again.
    /// </summary>
    public void EnsureRegistered()
    {
        int frame = Time.frameCount;
        if (registered && (lastFrame == frame || lastFrame == frame - 1))
        {
            return;
        }

        EngineLoop.Register(this, FrameStage.AfterUpdate);
        registered = true;
        lastFrame = frame;
    }

    public void Forget()
    {
        if (registered)
        {
            EngineLoop.Unregister(this);
        }

        registered = false;
    }
}
