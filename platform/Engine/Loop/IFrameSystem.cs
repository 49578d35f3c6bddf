namespace Engine;

/// <summary>A platform service that must run once per frame at a fixed stage (input, tweens, layout, ...).</summary>
public interface IFrameSystem
{
    /// <summary>Runs the service's work for this frame.</summary>
    void Tick();
}
