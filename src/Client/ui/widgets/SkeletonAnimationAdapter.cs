using Engine;
using OrvUI;

/// <summary>
/// The skeletal-animation plug-in: forwards to the <see cref="MYSpineScript"/> of its object. Unbound (no object)
/// it does nothing; after <see cref="Release"/> every operation but Release fails.
/// </summary>
public sealed class SkeletonAnimationAdapter : ISkeletonAnimation
{
    private bool _bound;
    private MYSpineScript? _script;

    public void init(SceneObject? go)
    {
        _script = go == null ? null : MYSpineScript.Create(go);
        _bound = go != null;
    }

    /// <summary>The component driven; null when unbound or released.</summary>
    public MYSpineScript? Script => _script;

    private MYSpineScript? Target() =>
        !_bound ? null : _script ?? throw new InvalidOperationException("the skeletal animation has been released");

    public void AddCompleteHand(Action<string>? callback) => Target()?.AddCompleteHand(callback);

    public void AddStartHand(Action<string>? callback) => Target()?.AddStartHand(callback);

    public void AddEndHand(Action<string>? callback) => Target()?.AddEndHand(callback);

    public void AddDisposeHand(Action<string>? callback) => Target()?.AddDisposeHand(callback);

    public void SetAnimation(int track, string name, bool loop) => Target()?.SetAnimation(track, name, loop);

    public void AddAnimation(int track, string name, bool loop, float delay) => Target()?.AddAnimation(track, name, loop, delay);

    public void pause() => Target()?.pause();

    public void proceed() => Target()?.proceed();

    public void Dispose() => Target()?.Dispose();

    /// <summary>Destroys the component and forgets it.</summary>
    public void Release()
    {
        if (_script != null)
            EngineObject.Destroy(_script);
        _script = null;
    }
}
