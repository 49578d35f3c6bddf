using Engine;

namespace OrvUI.Raycast;

/// <summary>A script's holder of a drag-and-click plug-in, so that the script can release the plug-in later.</summary>
public class OrvCanDragAndClick
{
    private IDragAndClick? m_plugin;

    /// <summary>A new holder of the object's drag-and-click plug-in from the UI plug-in factory (none while no creator is registered).</summary>
    public static OrvCanDragAndClick Get(SceneObject? go)
    {
        var holder = new OrvCanDragAndClick { m_plugin = UIPluginFactory.GetCanDragAndClick(go) };
        holder.m_plugin?.Init(go);
        return holder;
    }

    /// <summary>Releases the held plug-in, if any; the holder keeps its reference.</summary>
    public void Release() => m_plugin?.Release();
}
