namespace Skeleton;

/// <summary>A named animation of a skeleton: its bone and slot timelines and its keyed events.</summary>
public sealed class SkeletonClip
{
    internal SkeletonClip(string name, Timeline[] timelines, SkeletonEvent[] events, float duration)
    {
        Name = name;
        _timelines = timelines;
        _events = events;
        Duration = duration;
    }

    // Arrays, so the per-frame walks allocate nothing.
    private readonly Timeline[] _timelines;
    private readonly SkeletonEvent[] _events;

    internal SkeletonEvent[] EventArray => _events;

    public string Name { get; }

    public IReadOnlyList<Timeline> Timelines => _timelines;

    /// <summary>Keyed events, by time.</summary>
    public IReadOnlyList<SkeletonEvent> Events => _events;

    /// <summary>Seconds of one play-through: the last key of any timeline or event.</summary>
    public float Duration { get; }

    /// <summary>Poses the skeleton at <paramref name="time"/> seconds into the animation, blended in by <paramref name="alpha"/>.</summary>
    public void Apply(SkeletonPose pose, float time, float alpha = 1f)
    {
        foreach (var timeline in _timelines)
            timeline.Apply(pose, time, alpha);
    }
}
