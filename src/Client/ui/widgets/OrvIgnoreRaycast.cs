using Engine;

namespace OrvUI.Raycast;

/// <summary>
/// A script's holder of an ignore-raycast plug-in, so that the script can release the plug-in later. The static
/// <see cref="Get"/> hands out the plug-in itself, not a holder.
/// </summary>
public class OrvIgnoreRaycast
{
    /// <summary>The held plug-in, or null.</summary>
    public IIgnoreRaycast? _raycast;

    /// <summary>The object's ignore-raycast plug-in from the UI plug-in factory; null while no creator is registered.</summary>
    public static IIgnoreRaycast? Get(SceneObject? go)
    {
        var holder = new OrvIgnoreRaycast { _raycast = UIPluginFactory.GetIgnoreRaycast(go) };
        holder._raycast?.Init(go);
        return holder._raycast;
    }

    /// <summary>Releases the held plug-in, if any; the holder keeps its reference.</summary>
    public void Release() => _raycast?.Release();
}
