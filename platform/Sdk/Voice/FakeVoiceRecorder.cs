namespace Sdk;

/// <summary>A recorder for tests: it hands over the recording the test set and keeps each playback for the test to end, from any thread.</summary>
public sealed class FakeVoiceRecorder : IVoiceRecorder
{
    private readonly List<Action> _playing = [];

    /// <summary>What the next <see cref="EndRecord"/> returns.</summary>
    public string? Recording { get; set; }

    /// <summary>Whether playback starts.</summary>
    public bool CanPlay { get; set; } = true;

    /// <summary>The calls made, one name each ("StartRecord", "EndRecord", "PlayVoiceData:" and the text, "DestroyRecorder").</summary>
    public List<string> Calls { get; } = [];

    /// <inheritdoc/>
    public void StartRecord()
    {
        lock (Calls)
            Calls.Add("StartRecord");
    }

    /// <inheritdoc/>
    public string? EndRecord()
    {
        lock (Calls)
            Calls.Add("EndRecord");
        return Recording;
    }

    /// <inheritdoc/>
    public bool PlayVoiceData(string base64, Action onFinished)
    {
        lock (Calls)
        {
            Calls.Add("PlayVoiceData:" + base64);
            if (CanPlay)
                _playing.Add(onFinished);
        }
        return CanPlay;
    }

    /// <inheritdoc/>
    public void DestroyRecorder()
    {
        lock (Calls)
        {
            Calls.Add("DestroyRecorder");
            _playing.Clear();
        }
    }

    /// <summary>Ends the oldest playback, calling its end on the caller's thread; false when none plays.</summary>
    public bool FinishPlayback()
    {
        Action? done = TakePlayback();
        done?.Invoke();
        return done != null;
    }

    /// <summary>Takes the end of the oldest playback without calling it (for an end that comes late), or null.</summary>
    public Action? TakePlayback()
    {
        lock (Calls)
        {
            if (_playing.Count == 0)
                return null;
            Action done = _playing[0];
            _playing.RemoveAt(0);
            return done;
        }
    }
}
