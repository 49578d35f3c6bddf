namespace Engine;

/// <summary>
/// What the frame loop drives besides the scene: a window (or a headless stand-in) that pumps its events at the
/// start of a frame and draws the frame after LateUpdate.
/// </summary>
public interface IFrameHost
{
    /// <summary>True once the user asked the window to close; the loop then quits the application.</summary>
    bool CloseRequested { get; }

    /// <summary>Reads window, focus and input events; runs first in every frame.</summary>
    void PumpEvents();

    /// <summary>Draws the current state of the scenes; runs after LateUpdate and before end-of-frame routines.</summary>
    void Render();
}
