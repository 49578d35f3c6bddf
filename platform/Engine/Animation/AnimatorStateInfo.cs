namespace Engine;

/// <summary>Where an animator is in a state: the state's hashes, its length, speed and normalized time.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(int fullPathHash, int shortNameHash, int tagHash, float normalizedTime, float length, float speed, bool loop)
    {
        this.fullPathHash = fullPathHash;
        this.shortNameHash = shortNameHash;
        this.tagHash = tagHash;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
        this.loop = loop;
    }

    /// <summary>The hash of the state's path ("Base Layer." and its name).</summary>
    public int fullPathHash { get; }

    /// <summary>The hash of the state's name.</summary>
    public int shortNameHash { get; }

    /// <summary>The hash of the state's tag.</summary>
    public int tagHash { get; }

    /// <summary>
    /// The time in the state as a fraction of its length: the whole part counts the passes made, the fraction is how
    /// far the current pass is.
    /// </summary>
    public float normalizedTime { get; }

    /// <summary>The length of one pass in seconds.</summary>
    public float length { get; }

    /// <summary>The state's speed.</summary>
    public float speed { get; }

    /// <summary>Whether the state's clip loops.</summary>
    public bool loop { get; }

    /// <summary>True when the state has this name or path.</summary>
    public bool IsName(string name) => Animator.StringToHash(name) is var h && (h == shortNameHash || h == fullPathHash);

    /// <summary>True when the state has this tag.</summary>
    public bool IsTag(string tag) => Animator.StringToHash(tag) == tagHash;
}
