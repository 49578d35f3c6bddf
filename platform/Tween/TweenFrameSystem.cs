using Engine;

namespace Tween;

/// <summary>Runs the tweens once per frame from the engine loop, right after the behaviours' Update.</summary>
internal sealed class TweenFrameSystem : IFrameSystem
{
    public static readonly TweenFrameSystem Instance = new();

    private bool registered;

    private TweenFrameSystem()
    {
    }

    public void Tick() => Tweens.Update(Time.deltaTime, Time.unscaledDeltaTime);

    /// <summary>
    /// Makes sure the loop ticks the tweens. The loop forgets its systems when the engine is reset, so the loop itself
    /// is asked; a frame count could not tell, since a reset can come back to the same frame number.
    /// </summary>
    public void EnsureRegistered()
    {
        if (registered && EngineLoop.IsRegistered(this))
        {
            return;
        }

        EngineLoop.Register(this, FrameStage.AfterUpdate);
        registered = true;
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
