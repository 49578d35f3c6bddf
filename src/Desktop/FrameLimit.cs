using Engine;

namespace Desktop;

/// <summary>Quits the application at the end of the given frame (for <c>--frames N</c>).</summary>
public sealed class FrameLimit(int frames) : IFrameSystem
{
    int _seen;

    /// <summary>Counts a finished frame and quits once the limit is reached.</summary>
    public void Tick()
    {
        if (++_seen == frames)
            Application.Quit();
    }
}
