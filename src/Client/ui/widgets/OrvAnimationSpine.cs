using Engine;
using Engine.UI;

namespace OrvUI;

/// <summary>
/// The scripts' facade of a skeletal animation in the UI: forwards to the plug-in the factory gives for its object;
/// with none every operation does nothing.
/// </summary>
public class OrvAnimationSpine : UIBehaviour
{
    private ISkeletonAnimation? _plugin;

    /// <summary>Gets or adds the facade on the object, binds its plug-in and returns it.</summary>
    public static OrvAnimationSpine Create(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        var widget = go.GetComponent<OrvAnimationSpine>() ?? go.AddComponent<OrvAnimationSpine>();
        widget._plugin = UIPluginFactory.GetSkeletonAnimation(go);
        return widget;
    }

    /// <summary>The plug-in bound, or null.</summary>
    public ISkeletonAnimation? Plugin => _plugin;

    public void init() => _plugin = UIPluginFactory.GetSkeletonAnimation(gameObject);

    public void SetAnimation(int track, string name, bool loop) => _plugin?.SetAnimation(track, name, loop);

    public void AddAnimation(int track, string name, bool loop, float delay) => _plugin?.AddAnimation(track, name, loop, delay);

    public void pause() => _plugin?.pause();

    public void proceed() => _plugin?.proceed();

    public void AddStartHand(Action<string>? callback) => _plugin?.AddStartHand(callback);

    public void AddEndHand(Action<string>? callback) => _plugin?.AddEndHand(callback);

    public void AddDisposeHand(Action<string>? callback) => _plugin?.AddDisposeHand(callback);

    public void AddCompleteHand(Action<string>? callback) => _plugin?.AddCompleteHand(callback);

    public void Dispose() => _plugin?.Dispose();

    public void release() => _plugin?.Release();

    private void OnDestroy() => release();
}
