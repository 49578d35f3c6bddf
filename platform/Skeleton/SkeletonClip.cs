namespace Skeleton;

/// <summary>A named animation of a skeleton: its bone and slot timelines and its keyed events.</summary>
public sealed class SkeletonClip
{
    internal SkeletonClip(string name, Timeline[] timelines, SkeletonEvent[] events, float duration)
    {
        Name = name;
        Timelines = timelines;
        Events = events;
        Duration = duration;
    }

    public string Name { get; }

    public IReadOnlyList<Timeline> Timelines { get; }

    /// <summary>Keyed events, by time.</summary>
    public IReadOnlyList<SkeletonEvent> Events { get; }

    /// <summary>Seconds of one play-through: the last key of any timeline or event.</summary>
    public float Duration { get; }

    /// <summary>Poses the skeleton at <paramref name="time"/> seconds into the animation, blended in by <paramref name="alpha"/>.</summary>
    public void Apply(SkeletonPose pose, float time, float alpha = 1f)
    {
        foreach (var timeline in Timelines)
            timeline.Apply(pose, time, alpha);
    }
}
