using Engine;

namespace OrvUI;

/// <summary>
/// What a model view is told while its body is not loaded, kept until the body arrives: a world position, a local
/// position, a local scale and Euler angles, each with whether it was given (so the origin and a zero scale are kept
/// like any other value), and a motion. With a body loaded each setting goes to the model at once.
/// </summary>
internal sealed class PendingPose
{
    private Vector3? _position;
    private Vector3? _localPosition;
    private Vector3? _localScale;
    private Vector3? _rotation;
    private string? _motion;

    private static bool Loaded(UIModel? model) => model is { isLoaded: true };

    public void SetPosition(UIModel? model, Vector3 value)
    {
        if (Loaded(model))
            model!.setPosition(value);
        else
            _position = value;
    }

    public void SetLocalPosition(UIModel? model, Vector3 value)
    {
        if (Loaded(model))
            model!.setLocalPosition(value);
        else
            _localPosition = value;
    }

    public void SetLocalScale(UIModel? model, Vector3 value)
    {
        if (Loaded(model))
            model!.setLocalScale(value);
        else
            _localScale = value;
    }

    public void SetRotation(UIModel? model, Vector3 euler)
    {
        if (Loaded(model))
            model!.setRotation(euler);
        else
            _rotation = euler;
    }

    public void PlayMotion(UIModel? model, string? name)
    {
        if (Loaded(model))
            model!.playMotion(name);
        else
            _motion = name;
    }

    /// <summary>
    /// Gives the body what was kept, in the order position, local position, scale, rotation, motion, and forgets it;
    /// <paramref name="beforeMotion"/> is told a kept motion just before it plays.
    /// </summary>
    public void Apply(UIModel? model, Action<string>? beforeMotion = null)
    {
        if (_position is { } position)
        {
            _position = null;
            SetPosition(model, position);
        }
        if (_localPosition is { } localPosition)
        {
            _localPosition = null;
            SetLocalPosition(model, localPosition);
        }
        if (_localScale is { } localScale)
        {
            _localScale = null;
            SetLocalScale(model, localScale);
        }
        if (_rotation is { } rotation)
        {
            _rotation = null;
            SetRotation(model, rotation);
        }
        if (_motion is { } motion)
        {
            beforeMotion?.Invoke(motion);
            PlayMotion(model, motion);
            _motion = null;
        }
    }
}
