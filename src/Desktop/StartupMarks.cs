using System.Diagnostics;
using System.Globalization;
using Client.Update;
using Engine;

namespace Desktop;

/// <summary>
/// Logs the two moments of the start-up a player sees: the first frame on the screen, and the first frame of the
/// scripts' own screen (the lobby), which is the first frame presented after the in-game loading screen, once shown,
/// was hidden. Each line gives the milliseconds since <c>Main</c> began. Registered last in the frame, after the
/// frame was presented; it does nothing once both are logged.
/// </summary>
public sealed class StartupMarks(long mainStarted) : IFrameSystem
{
    /// <summary>The start of the line logged after the first frame was presented.</summary>
    public const string FirstFrame = "First frame presented";

    /// <summary>The start of the line logged after the lobby's first frame was presented.</summary>
    public const string Lobby = "Lobby drawn";

    bool _firstFrameLogged;
    bool _loadingSeen;
    bool _lobbyLogged;

    /// <summary>Checks the frame just presented.</summary>
    public void Tick()
    {
        if (_lobbyLogged)
            return;
        if (!_firstFrameLogged)
        {
            _firstFrameLogged = true;
            Mark(FirstFrame);
        }
        if (LoadingExtend.IsActive())
            _loadingSeen = true;
        else if (_loadingSeen)
        {
            _lobbyLogged = true;
            Mark(Lobby);
        }
    }

    void Mark(string what) =>
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "{0} ({1:0} ms after start-up began, frame {2})",
            what, Stopwatch.GetElapsedTime(mainStarted).TotalMilliseconds, Time.frameCount));
}
