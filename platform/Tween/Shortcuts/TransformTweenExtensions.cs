using Engine;
using Tween.Plugins;

namespace Tween;

/// <summary>Tween shortcuts on transforms: moves, scales, rotations, paths and shakes (the transform is the target).</summary>
public static class TransformTweenExtensions
{
    private static readonly Func<Tweener, Vector3> GetPosition = static t => ((Transform)t.accessTarget!).position;
    /// <summary>The world position writer, which the plain frame step (see Tweener.StepPlain) tells and writes directly.</summary>
    internal static readonly Action<Tweener, Vector3> SetPosition = static (t, v) => ((Transform)t.accessTarget!).position = v;
    private static readonly Func<Tweener, Vector3> GetLocalPosition = static t => ((Transform)t.accessTarget!).localPosition;
    private static readonly Action<Tweener, Vector3> SetLocalPosition = static (t, v) => ((Transform)t.accessTarget!).localPosition = v;
    private static readonly Func<Tweener, Vector3> GetLocalScale = static t => ((Transform)t.accessTarget!).localScale;
    private static readonly Action<Tweener, Vector3> SetLocalScale = static (t, v) => ((Transform)t.accessTarget!).localScale = v;
    private static readonly Func<Tweener, Quaternion> GetRotation = static t => ((Transform)t.accessTarget!).rotation;
    private static readonly Action<Tweener, Quaternion> SetRotation = static (t, v) => ((Transform)t.accessTarget!).rotation = v;
    private static readonly Func<Tweener, Quaternion> GetLocalRotation = static t => ((Transform)t.accessTarget!).localRotation;
    private static readonly Action<Tweener, Quaternion> SetLocalRotation = static (t, v) => ((Transform)t.accessTarget!).localRotation = v;

    /// <summary>Moves the world position to <paramref name="endValue"/>.</summary>
    public static Tweener DOMove(this Transform target, Vector3 endValue, float duration, bool snapping = false) =>
        Vector(target, GetPosition, SetPosition, endValue, AxisConstraint.None, duration, snapping);

    /// <summary>Moves the world x only.</summary>
    public static Tweener DOMoveX(this Transform target, float endValue, float duration, bool snapping = false) =>
        Vector(target, GetPosition, SetPosition, new Vector3(endValue, 0f, 0f), AxisConstraint.X, duration, snapping);

    /// <summary>Moves the world y only.</summary>
    public static Tweener DOMoveY(this Transform target, float endValue, float duration, bool snapping = false) =>
        Vector(target, GetPosition, SetPosition, new Vector3(0f, endValue, 0f), AxisConstraint.Y, duration, snapping);

    /// <summary>Moves the world z only.</summary>
    public static Tweener DOMoveZ(this Transform target, float endValue, float duration, bool snapping = false) =>
        Vector(target, GetPosition, SetPosition, new Vector3(0f, 0f, endValue), AxisConstraint.Z, duration, snapping);

    /// <summary>Moves the local position to <paramref name="endValue"/>.</summary>
    public static Tweener DOLocalMove(this Transform target, Vector3 endValue, float duration, bool snapping = false) =>
        Vector(target, GetLocalPosition, SetLocalPosition, endValue, AxisConstraint.None, duration, snapping);

    /// <summary>Moves the local x only.</summary>
    public static Tweener DOLocalMoveX(this Transform target, float endValue, float duration, bool snapping = false) =>
        Vector(target, GetLocalPosition, SetLocalPosition, new Vector3(endValue, 0f, 0f), AxisConstraint.X, duration, snapping);

    /// <summary>Moves the local y only.</summary>
    public static Tweener DOLocalMoveY(this Transform target, float endValue, float duration, bool snapping = false) =>
        Vector(target, GetLocalPosition, SetLocalPosition, new Vector3(0f, endValue, 0f), AxisConstraint.Y, duration, snapping);

    /// <summary>Moves the local z only.</summary>
    public static Tweener DOLocalMoveZ(this Transform target, float endValue, float duration, bool snapping = false) =>
        Vector(target, GetLocalPosition, SetLocalPosition, new Vector3(0f, 0f, endValue), AxisConstraint.Z, duration, snapping);

    /// <summary>Scales the local scale to <paramref name="endValue"/>.</summary>
    public static Tweener DOScale(this Transform target, Vector3 endValue, float duration) =>
        Vector(target, GetLocalScale, SetLocalScale, endValue, AxisConstraint.None, duration, false);

    /// <summary>Scales every axis of the local scale to <paramref name="endValue"/>.</summary>
    public static Tweener DOScale(this Transform target, float endValue, float duration) =>
        Vector(target, GetLocalScale, SetLocalScale, new Vector3(endValue, endValue, endValue), AxisConstraint.None, duration, false);

    /// <summary>Scales the local x only.</summary>
    public static Tweener DOScaleX(this Transform target, float endValue, float duration) =>
        Vector(target, GetLocalScale, SetLocalScale, new Vector3(endValue, 0f, 0f), AxisConstraint.X, duration, false);

    /// <summary>Scales the local y only.</summary>
    public static Tweener DOScaleY(this Transform target, float endValue, float duration) =>
        Vector(target, GetLocalScale, SetLocalScale, new Vector3(0f, endValue, 0f), AxisConstraint.Y, duration, false);

    /// <summary>Scales the local z only.</summary>
    public static Tweener DOScaleZ(this Transform target, float endValue, float duration) =>
        Vector(target, GetLocalScale, SetLocalScale, new Vector3(0f, 0f, endValue), AxisConstraint.Z, duration, false);

    /// <summary>Rotates the world rotation to (or, in the add modes, by) the Euler angles <paramref name="endValue"/>.</summary>
    public static Tweener DORotate(this Transform target, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotation(target, GetRotation, SetRotation, endValue, duration, mode);

    /// <summary>
    /// Rotates the local rotation to (or, in the add modes, by) the Euler angles <paramref name="endValue"/>;
    /// world-axis add turns about the world axes.
    /// </summary>
    public static Tweener DOLocalRotate(this Transform target, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.WorldAxisAdd
            ? Rotation(target, GetRotation, SetRotation, endValue, duration, mode)
            : Rotation(target, GetLocalRotation, SetLocalRotation, endValue, duration, mode);

    /// <summary>
    /// Moves the world position along a path from where it is through <paramref name="path"/>, at even speed.
    /// <paramref name="resolution"/> is the subdivision of curved paths (a linear path needs none);
    /// <paramref name="pathMode"/> names the path's space.
    /// </summary>
    public static Tweener DOPath(this Transform target, Vector3[] path, float duration, PathType pathType = PathType.Linear, PathMode pathMode = PathMode.Full3D, int resolution = 10) =>
        Path(target, GetPosition, SetPosition, path, duration, pathType, pathMode, resolution);

    /// <summary>Moves the local position along a path from where it is through <paramref name="path"/>.</summary>
    public static Tweener DOLocalPath(this Transform target, Vector3[] path, float duration, PathType pathType = PathType.Linear, PathMode pathMode = PathMode.Full3D, int resolution = 10) =>
        Path(target, GetLocalPosition, SetLocalPosition, path, duration, pathType, pathMode, resolution);

    /// <summary>
    /// Shakes the world position around where it is: <paramref name="vibrato"/> jumps a second of up to
    /// <paramref name="strength"/> per axis, each turned back from the last by up to <paramref name="randomness"/>
    /// degrees, shrinking to nothing when <paramref name="fadeOut"/>; it ends where it started.
    /// </summary>
    public static Tweener DOShakePosition(this Transform target, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(target);
        Tweener t = Tweens.OnTarget(ShakePlugin.Instance, target, GetPosition, SetPosition, duration);
        PathData p = t.path ??= new PathData();
        p.Clear();
        p.Strength = strength;
        p.Vibrato = vibrato;
        p.Randomness = Math.Clamp(randomness, 0f, 180f);
        p.FadeOut = fadeOut;
        t.snapping = snapping;
        return t;
    }

    /// <summary>Shakes the world position with the same strength on every axis.</summary>
    public static Tweener DOShakePosition(this Transform target, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        target.DOShakePosition(duration, new Vector3(strength, strength, strength), vibrato, randomness, snapping, fadeOut);

    private static Tweener Vector(Transform target, Func<Tweener, Vector3> getter, Action<Tweener, Vector3> setter, Vector3 endValue, AxisConstraint axis, float duration, bool snapping)
    {
        ArgumentNullException.ThrowIfNull(target);
        Tweener t = Tweens.OnTarget(Vector3Plugin.Instance, target, getter, setter, duration);
        t.endValue = new TweenValue(endValue.x, endValue.y, endValue.z);
        t.axis = axis;
        t.snapping = snapping;
        return t;
    }

    private static Tweener Rotation(Transform target, Func<Tweener, Quaternion> getter, Action<Tweener, Quaternion> setter, Vector3 endValue, float duration, RotateMode mode)
    {
        ArgumentNullException.ThrowIfNull(target);
        Tweener t = Tweens.OnTarget(EulerRotationPlugin.Instance, target, getter, setter, duration);
        t.endValue = new TweenValue(endValue.x, endValue.y, endValue.z);
        t.rotateMode = mode;
        return t;
    }

    private static Tweener Path(Transform target, Func<Tweener, Vector3> getter, Action<Tweener, Vector3> setter, Vector3[] path, float duration, PathType pathType, PathMode pathMode, int resolution)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(path);
        Tweener t = Tweens.OnTarget(PathPlugin.Instance, target, getter, setter, duration);
        PathData p = t.path ??= new PathData();
        p.Clear();
        p.EnsureCapacity(path.Length + 1);
        p.Count = path.Length + 1;
        Array.Copy(path, 0, p.Points, 1, path.Length);
        p.Type = pathType;
        p.Mode = pathMode;
        p.Resolution = Math.Max(1, resolution);
        return t;
    }
}

/// <summary>Jump arcs of a transform.</summary>
public static class TransformJumpExtensions
{
    /// <summary>
    /// Moves the world position to <paramref name="endValue"/> in a straight line while rising and falling
    /// <paramref name="numJumps"/> times, each arc <paramref name="jumpPower"/> high. The start is where the object is
    /// when the jump starts. The sequence's target is the transform, so killing the transform's tweens stops it.
    /// </summary>
    public static Sequence DOJump(this Transform target, Vector3 endValue, float jumpPower, int numJumps, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int jumps = Math.Max(1, numJumps);
        Vector3 start = target.position;
        float progress = 0f;
        Tweener arc = Tweens.To(() => progress, p =>
        {
            progress = p;
            float f = p >= 1f ? 0f : p * jumps % 1f;
            Vector3 at = Vector3.LerpUnclamped(start, endValue, p) + new Vector3(0f, jumpPower * 4f * f * (1f - f), 0f);
            target.position = snapping ? new Vector3(MathF.Round(at.x), MathF.Round(at.y), MathF.Round(at.z)) : at;
        }, 1f, duration).SetEase(Ease.Linear);
        return Tweens.Sequence().Append(arc).SetTarget(target).OnStart(() =>
        {
            start = target.position;
            progress = 0f;
        });
    }
}
