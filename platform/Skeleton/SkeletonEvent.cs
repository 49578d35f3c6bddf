namespace Skeleton;

/// <summary>One keyed event of an animation: when it fires in the animation and the values it carries.</summary>
public sealed class SkeletonEvent
{
    internal SkeletonEvent(EventData data, float time)
    {
        Data = data;
        Time = time;
        Int = data.Int;
        Float = data.Float;
        String = data.String;
    }

    public EventData Data { get; }

    /// <summary>Seconds into the animation.</summary>
    public float Time { get; }

    public int Int { get; internal set; }

    public float Float { get; internal set; }

    public string String { get; internal set; }
}
