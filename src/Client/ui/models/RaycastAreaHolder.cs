using Client.App;
using Engine;

namespace OrvUI;

/// <summary>Holds the custom raycast graphic that makes a model view's drag area touchable.</summary>
public sealed class RaycastAreaHolder
{
    private ICustomRaycast? m_raycast;

    public ICustomRaycast? Raycast => m_raycast;

    public static RaycastAreaHolder Create(SceneObject? obj)
    {
        var holder = new RaycastAreaHolder();
        holder.Init(obj);
        return holder;
    }

    public void Init(SceneObject? obj) => m_raycast = UIPluginFactory.GetCustomRaycast(obj);

    /// <summary>Releases the raycast (one added for the holder removes itself).</summary>
    public void Release() => m_raycast?.Release();
}
