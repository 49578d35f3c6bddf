namespace Engine;

/// <summary>How a transition condition compares its parameter.</summary>
internal enum AnimatorConditionMode
{
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>One test a transition needs: a parameter compared with a threshold (or, for flags, true or false).</summary>
internal sealed record AnimatorCondition(AnimatorConditionMode Mode, int Parameter, string ParameterName, float Threshold);

/// <summary>
/// A way out of a state: to its destination when every condition holds and, with an exit time, once the state has
/// played that fraction of a pass; it blends over its duration (seconds, or a fraction of the source state's length).
/// </summary>
internal sealed record AnimatorTransition(AnimatorStateData Destination, AnimatorCondition[] Conditions, float? ExitTime,
    float Duration, bool FixedDuration, float Offset);

/// <summary>A state of the controller: its name and hashes, the clip it plays, its speed, tag and ways out.</summary>
internal sealed class AnimatorStateData(string name, AnimationClip? clip, float speed, string tag)
{
    public const string LayerName = "Base Layer";

    public string Name { get; } = name;

    public int ShortNameHash { get; } = Animator.StringToHash(name);

    public int FullPathHash { get; } = Animator.StringToHash(LayerName + "." + name);

    public int TagHash { get; } = Animator.StringToHash(tag);

    public AnimationClip? Clip { get; } = clip;

    public float Speed { get; } = speed;

    /// <summary>One pass in seconds; a state without a clip lasts one second.</summary>
    public float Length => Clip is { length: > 0 } c ? c.length : 1f;

    public bool Loop => Clip?.isLooping ?? false;

    public List<AnimatorTransition> Transitions { get; } = [];
}
