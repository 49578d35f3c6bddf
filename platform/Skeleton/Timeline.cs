using Engine;

namespace Skeleton;

/// <summary>
/// Keyed values of one bone or slot property over an animation's time. Values between two keys are interpolated
/// linearly; before the first key the first holds and after the last the last holds.
/// </summary>
public abstract class Timeline
{
    private protected Timeline(int target, float[] times)
    {
        Target = target;
        Times = times;
    }

    /// <summary>The index of the bone or slot the timeline keys.</summary>
    public int Target { get; }

    /// <summary>Key times in seconds, ascending.</summary>
    public float[] Times { get; }

    /// <summary>The time of the last key.</summary>
    public float Duration => Times.Length == 0 ? 0f : Times[^1];

    /// <summary>
    /// Poses the target for <paramref name="time"/>: an <paramref name="alpha"/> of 1 sets the keyed value, less moves
    /// the current value that far toward it (a crossfade).
    /// </summary>
    public abstract void Apply(SkeletonPose pose, float time, float alpha);

    /// <summary>The key at or before <paramref name="time"/> (-1 before the first) and how far it is to the next.</summary>
    private protected (int Key, float Fraction) Find(float time)
    {
        float[] times = Times;
        if (times.Length == 0 || time < times[0])
            return (-1, 0f);
        if (time >= times[^1])
            return (times.Length - 1, 0f);
        int lo = 0, hi = times.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >>> 1;
            if (times[mid] <= time)
                lo = mid;
            else
                hi = mid;
        }
        float span = times[hi] - times[lo];
        return (lo, span <= 0f ? 0f : (time - times[lo]) / span);
    }

    /// <summary>The interpolated value of a keyed channel at <paramref name="time"/>.</summary>
    private protected float Sample(float[] values, float time)
    {
        var (key, fraction) = Find(time);
        if (key < 0)
            return values[0];
        if (key >= values.Length - 1 || fraction == 0f)
            return values[key];
        return values[key] + (values[key + 1] - values[key]) * fraction;
    }
}

/// <summary>Keys a bone's rotation in degrees, added to its setup rotation.</summary>
public sealed class RotateTimeline(int bone, float[] times, float[] degrees) : Timeline(bone, times)
{
    public override void Apply(SkeletonPose pose, float time, float alpha)
    {
        Bone b = pose.Bones[Target];
        float target = b.Data.Rotation + Sample(degrees, time);
        // The crossfade takes the short way round.
        float delta = target - b.Rotation;
        delta -= 360f * MathF.Round(delta / 360f);
        b.Rotation = alpha >= 1f ? target : b.Rotation + delta * alpha;
    }
}

/// <summary>Keys a bone's position, added to its setup position.</summary>
public sealed class TranslateTimeline(int bone, float[] times, float[] xs, float[] ys) : Timeline(bone, times)
{
    public override void Apply(SkeletonPose pose, float time, float alpha)
    {
        Bone b = pose.Bones[Target];
        float x = b.Data.X + Sample(xs, time), y = b.Data.Y + Sample(ys, time);
        b.X += (x - b.X) * alpha;
        b.Y += (y - b.Y) * alpha;
    }
}

/// <summary>Keys a bone's scale, multiplying its setup scale.</summary>
public sealed class ScaleTimeline(int bone, float[] times, float[] xs, float[] ys) : Timeline(bone, times)
{
    public override void Apply(SkeletonPose pose, float time, float alpha)
    {
        Bone b = pose.Bones[Target];
        float x = b.Data.ScaleX * Sample(xs, time), y = b.Data.ScaleY * Sample(ys, time);
        b.ScaleX += (x - b.ScaleX) * alpha;
        b.ScaleY += (y - b.ScaleY) * alpha;
    }
}

/// <summary>Keys which attachment a slot shows (null for none); a key holds until the next, and a crossfade switches at half way.</summary>
public sealed class AttachmentTimeline(int slot, float[] times, string?[] names) : Timeline(slot, times)
{
    public override void Apply(SkeletonPose pose, float time, float alpha)
    {
        if (alpha < 0.5f)
            return;
        var (key, _) = Find(time);
        if (key >= 0)
            pose.Slots[Target].SetAttachment(names[key]);
    }
}

/// <summary>Keys a slot's tint.</summary>
public sealed class ColorTimeline(int slot, float[] times, Color[] colors) : Timeline(slot, times)
{
    public override void Apply(SkeletonPose pose, float time, float alpha)
    {
        var (key, fraction) = Find(time);
        Color c = key < 0 ? colors[0]
            : key >= colors.Length - 1 || fraction == 0f ? colors[key]
            : Color.LerpUnclamped(colors[key], colors[key + 1], fraction);
        Slot s = pose.Slots[Target];
        s.Color = alpha >= 1f ? c : Color.LerpUnclamped(s.Color, c, alpha);
    }
}
