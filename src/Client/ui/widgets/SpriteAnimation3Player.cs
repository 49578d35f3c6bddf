/*
 * Finds the animation once, in init, and forwards calls to it; with none found they do nothing,
 * and Release unbinds until init runs again.
 */
using Engine;

/// <summary>The sprite-animation plug-in: drives the first <see cref="SpriteAnimation3"/> on its object or its active descendants.</summary>
public sealed class SpriteAnimation3Player : ISpriteAnimationPlayer
{
    /// <summary>
    /// Written only by init and Release, so it does not follow a component destroyed elsewhere.
    /// </summary>
    private bool _hasAnimation;
    private SpriteAnimation3? _animation;

    /// <summary>A new player bound to the object.</summary>
    public static SpriteAnimation3Player Get(SceneObject? go)
    {
        var player = new SpriteAnimation3Player();
        player.init(go);
        return player;
    }

    public bool HasAnimation => _hasAnimation;

    public void init(SceneObject? go)
    {
        _animation = go?.GetComponentInChildren<SpriteAnimation3>();
        _hasAnimation = _animation != null;
    }

    public void Stop()
    {
        if (_hasAnimation)
            _animation?.Stop();
    }

    public void PlayOnce()
    {
        if (_hasAnimation)
            _animation?.PlayOnce();
    }

    /// <summary>
    /// Overwritten by the next PlayOnce, which restores the speed saved in Awake, and by Stop,
    /// which zeroes it.
    /// </summary>
    public void SetSpeed(int speed)
    {
        if (_hasAnimation && _animation != null)
            _animation.Speed = speed;
    }

    public void Release()
    {
        // Destroys the component but not its object.
        if (_animation != null)
            EngineObject.Destroy(_animation);
        _animation = null;
        _hasAnimation = false;
    }
}
