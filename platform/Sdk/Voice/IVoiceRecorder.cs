namespace Sdk;

/// <summary>
/// The phone's voice recorder: records one message at a time, hands it over as base64 text, and plays such text
/// back. The end of a playback may be reported on any thread.
/// </summary>
public interface IVoiceRecorder
{
    /// <summary>Starts a recording, ending one that still runs.</summary>
    void StartRecord();

    /// <summary>Ends the recording: its sound file as base64 text, or null or "" when nothing was recorded.</summary>
    string? EndRecord();

    /// <summary>
    /// Plays a sound file given as base64 text. True when playback started; <paramref name="onFinished"/> is then
    /// called once, on a thread of the recorder's choosing, when playback ends (never after <see cref="DestroyRecorder"/>).
    /// </summary>
    bool PlayVoiceData(string base64, Action onFinished);

    /// <summary>Stops playback and recording without reporting an end.</summary>
    void DestroyRecorder();
}
