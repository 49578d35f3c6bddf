namespace Tween;

/// <summary>
/// A handle that stays safe after its tween ends: pooled tween objects are reused, and this reference then stops
/// pointing at the new tween.
/// </summary>
public readonly struct TweenRef : IEquatable<TweenRef>
{
    private readonly TweenHandle? handle;
    private readonly uint generation;

    /// <summary>Refers to the tween that <paramref name="handle"/> runs now.</summary>
    public TweenRef(TweenHandle? handle)
    {
        this.handle = handle;
        generation = handle?.generation ?? 0;
    }

    /// <summary>Whether the referred tween still exists (not killed, not reused).</summary>
    public bool IsValid => handle is not null && handle.isActive && handle.generation == generation;

    /// <summary>The referred tween, or null once it was killed or its object reused.</summary>
    public TweenHandle? Handle => IsValid ? handle : null;

    /// <inheritdoc/>
    public bool Equals(TweenRef other) => ReferenceEquals(handle, other.handle) && generation == other.generation;

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is TweenRef other && Equals(other);

    /// <inheritdoc/>
    public override int GetHashCode() => HashCode.Combine(handle, generation);

    /// <summary>Compares two references.</summary>
    public static bool operator ==(TweenRef left, TweenRef right) => left.Equals(right);

    /// <summary>Compares two references.</summary>
    public static bool operator !=(TweenRef left, TweenRef right) => !left.Equals(right);
}
