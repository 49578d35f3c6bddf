using System.Globalization;
using System.Text;
using Engine;

namespace Desktop;

/// <summary>
/// Times each frame's own work (for <c>--frame-times FILE</c>): from the frame's start to its last step, so the
/// sleep that holds the frame rate is left out. Registered last in the frame; the file, one "frame milliseconds"
/// line per frame, is written when the run ends.
/// </summary>
public sealed class FrameTimes(string path) : IFrameSystem
{
    readonly List<(int Frame, double Milliseconds)> _frames = [];

    /// <summary>Notes the time the frame has taken so far.</summary>
    public void Tick() =>
        _frames.Add((Time.frameCount, (Time.realtimeSinceStartupAsDouble - Time.unscaledTimeAsDouble) * 1000.0));

    /// <summary>Writes the frames through a temporary file, so a stopped run never leaves half a file.</summary>
    public void Save()
    {
        var text = new StringBuilder();
        foreach ((int frame, double ms) in _frames)
            text.Append(frame.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(ms.ToString("0.000", CultureInfo.InvariantCulture)).Append('\n');
        string temporary = path + ".tmp";
        File.WriteAllText(temporary, text.ToString());
        File.Move(temporary, path, true);
    }
}
