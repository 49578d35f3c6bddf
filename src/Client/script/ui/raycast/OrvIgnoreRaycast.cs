using Engine;

namespace OrvUI.Raycast;

/// <summary>
/// Holds the ignore-raycast plug-in of a UI object for scripts. <see cref="Get"/> answers the holder, so the script
/// keeps what it can release again.
/// </summary>
public sealed class OrvIgnoreRaycast
{
    /// <summary>The plug-in held; null when no plug-in creator is registered.</summary>
    public IIgnoreRaycast? _raycast;

    /// <summary>A holder with the object's ignore-raycast plug-in; nil when there is no plug-in to hold.</summary>
    public static OrvIgnoreRaycast? Get(SceneObject? go)
    {
        var holder = new OrvIgnoreRaycast();
        Init(holder, go);
        return holder._raycast == null ? null : holder;
    }

    /// <summary>Stores the object's ignore-raycast plug-in from the plug-in factory in the holder.</summary>
    public static void Init(OrvIgnoreRaycast holder, SceneObject? go) => holder._raycast = UIPluginFactory.GetIgnoreRaycast(go);

    /// <summary>Releases the plug-in; one the factory added for this request is removed from the object.</summary>
    public void Release() => _raycast?.Release();
}
