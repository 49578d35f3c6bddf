namespace Engine;

/// <summary>
/// A clip as the animator plays it: its name, length in seconds, whether it loops, and the events it raises at
/// points of its time. It carries no curves; what a clip moves is not animated here.
/// </summary>
public sealed class AnimationClip
{
    AnimationEvent[] _events = [];

    /// <summary>The clip's name.</summary>
    public string name { get; set; } = "";

    /// <summary>The length in seconds.</summary>
    public float length { get; set; }

    /// <summary>Whether the clip starts over when it ends.</summary>
    public bool isLooping { get; set; }

    /// <summary>The clip's events in time order (a copy; setting sorts them).</summary>
    public AnimationEvent[] events
    {
        get => (AnimationEvent[])_events.Clone();
        set => _events = (value ?? []).OrderBy(e => e.time).ToArray();
    }

    /// <summary>The events in time order, without a copy.</summary>
    internal AnimationEvent[] SortedEvents => _events;

    /// <inheritdoc />
    public override string ToString() => name;
}
