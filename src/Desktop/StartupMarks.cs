using System.Diagnostics;
using System.Globalization;
using Client.Update;
using Engine;

namespace Desktop;

/// <summary>
/// Logs the two moments of the start-up a player sees: the first frame on the screen, and the first frame of the
/// scripts' own screen (the lobby), which is the first frame drawn after the in-game loading screen, once shown, was
/// hidden. Each line gives the milliseconds since <c>Main</c> began and the frame. The loading screen is looked at
/// just before each frame is drawn (the scripts may hide it later in the same frame, after the drawing) and the line
/// is logged once that frame was presented; once both lines are logged the marks leave the frame loop.
/// </summary>
/// <remarks>
/// Until the lobby is drawn the frame loop does not pace its frames: the start-up's steps each wait for a frame (the
/// loading screen draws its progress between them), and a paced frame would add its sleep to each wait. Pacing comes
/// back with the lobby's first frame, or after <see cref="UnpacedLimit"/> or <see cref="UnpacedFrames"/> frames when
/// the start-up waits before the lobby (the first run's unpacking, a prompt, a download, an error), so a waiting screen
/// does not draw as fast as it can.
/// </remarks>
public sealed class StartupMarks : IFrameSystem
{
    /// <summary>The start of the line logged after the first frame was presented.</summary>
    public const string FirstFrame = "First frame presented";

    /// <summary>The start of the line logged after the lobby's first frame was presented.</summary>
    public const string Lobby = "Lobby drawn";

    /// <summary>The longest the start-up runs without frame pacing.</summary>
    public static readonly TimeSpan UnpacedLimit = TimeSpan.FromSeconds(3);

    /// <summary>The most frames the start-up runs without frame pacing (the lobby is drawn in well under ten).</summary>
    public const int UnpacedFrames = 30;

    readonly long _mainStarted;
    readonly BeforeDrawing _beforeDrawing;
    bool _firstFrameLogged;

    /// <summary>Marks timed from <paramref name="mainStarted"/>, a <see cref="Stopwatch"/> time stamp.</summary>
    public StartupMarks(long mainStarted)
    {
        _mainStarted = mainStarted;
        _beforeDrawing = new BeforeDrawing();
    }

    /// <summary>
    /// Puts the marks in the frame loop (the look before drawing, and the lines after presenting) and stops the frame
    /// pacing until the lobby is drawn.
    /// </summary>
    public void Register()
    {
        EngineLoop.PaceFrames = false;
        EngineLoop.Register(_beforeDrawing, FrameStage.AfterLateUpdate, int.MaxValue);
        EngineLoop.Register(this, FrameStage.EndOfFrame, int.MaxValue);
    }

    /// <summary>Logs what the frame just presented showed for the first time.</summary>
    public void Tick()
    {
        if (!_firstFrameLogged)
        {
            _firstFrameLogged = true;
            Mark(FirstFrame);
        }
        if (!EngineLoop.PaceFrames && (Time.frameCount >= UnpacedFrames || Stopwatch.GetElapsedTime(_mainStarted) > UnpacedLimit))
            EngineLoop.PaceFrames = true;
        if (_beforeDrawing.LobbyDrawn)
        {
            EngineLoop.PaceFrames = true;
            Mark(Lobby);
            EngineLoop.Unregister(_beforeDrawing);
            EngineLoop.Unregister(this);
        }
    }

    void Mark(string what) =>
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "{0} ({1:0} ms after start-up began, frame {2})",
            what, Stopwatch.GetElapsedTime(_mainStarted).TotalMilliseconds, Time.frameCount));

    /// <summary>Whether the frame about to be drawn is the first without the loading screen that was shown.</summary>
    sealed class BeforeDrawing : IFrameSystem
    {
        bool _loadingSeen;

        public bool LobbyDrawn { get; private set; }

        public void Tick()
        {
            if (LoadingExtend.IsActive())
                _loadingSeen = true;
            else if (_loadingSeen)
                LobbyDrawn = true;
        }
    }
}
