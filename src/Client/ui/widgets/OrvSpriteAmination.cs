using Engine;
using Engine.UI;

namespace OrvUI;

/// <summary>The scripts' facade of a sprite-sheet animation: forwards to the player the plug-in factory gives for its object.</summary>
public class OrvSpriteAmination : UIBehaviour
{
    private ISpriteAnimationPlayer? _player;

    /// <summary>Gets or adds the widget on the object and binds its player.</summary>
    public static OrvSpriteAmination create(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        var widget = go.GetComponent<OrvSpriteAmination>() ?? go.AddComponent<OrvSpriteAmination>();
        widget._player = UIPluginFactory.GetSpriteAnimation(go);
        return widget;
    }

    /// <summary>The player bound, or null.</summary>
    public ISpriteAnimationPlayer? Player => _player;

    public void init() => _player = UIPluginFactory.GetSpriteAnimation(gameObject);

    public void SetSpeed(int speed) => _player?.SetSpeed(speed);

    public void Stop() => _player?.Stop();

    public void PlayOnce() => _player?.PlayOnce();

    public void release() => _player?.Release();

    private void OnDestroy() => release();
}
