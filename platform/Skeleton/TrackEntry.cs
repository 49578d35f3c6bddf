namespace Skeleton;

/// <summary>
/// One animation played (or waiting to play) on a track of an <see cref="AnimationState"/>: which animation, whether
/// it loops, how far it has played, and the crossfade from the entry it replaced.
/// </summary>
public sealed class TrackEntry
{
    internal TrackEntry(int track, SkeletonClip animation, bool loop, float delay, float mixDuration)
    {
        TrackIndex = track;
        Animation = animation;
        Loop = loop;
        Delay = delay;
        MixDuration = mixDuration;
    }

    public int TrackIndex { get; }

    public SkeletonClip Animation { get; }

    public bool Loop { get; set; }

    /// <summary>
    /// For a queued entry, the seconds after the previous entry's first play-through ends at which this one takes
    /// over (negative starts it earlier); on an empty track, the seconds before it starts.
    /// </summary>
    public float Delay { get; }

    /// <summary>Seconds the entry has played; the animation's time is this, wrapped when looping.</summary>
    public float TrackTime { get; internal set; }

    /// <summary>A speed factor of this entry alone, on top of the state's.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Seconds over which this entry fades in over the one it replaced.</summary>
    public float MixDuration { get; set; }

    /// <summary>Seconds of the fade done so far.</summary>
    public float MixTime { get; internal set; }

    /// <summary>The entry fading out under this one, or null.</summary>
    public TrackEntry? MixingFrom { get; internal set; }

    /// <summary>Whether the entry has been taken off its track for good.</summary>
    public bool Disposed { get; internal set; }

    /// <summary>The time within the animation at the entry's track time.</summary>
    public float AnimationTime
    {
        get
        {
            float duration = Animation.Duration;
            if (duration <= 0f)
                return 0f;
            return Loop ? TrackTime % duration : Math.Min(TrackTime, duration);
        }
    }

    internal bool Advanced;
    internal float DelayLeft;

    /// <inheritdoc />
    public override string ToString() => Animation.Name;
}
