using Engine;

namespace OrvUI.Raycast;

/// <summary>Holds the drag-and-click plug-in of a UI object for scripts, who release it through the holder.</summary>
public sealed class OrvCanDragAndClick
{
    /// <summary>The plug-in held; null when no plug-in creator is registered.</summary>
    public IDragAndClick? _dragAndClick;

    /// <summary>A holder with the object's drag-and-click plug-in.</summary>
    public static OrvCanDragAndClick Get(SceneObject? go)
    {
        var holder = new OrvCanDragAndClick();
        Init(holder, go);
        return holder;
    }

    /// <summary>Stores the object's drag-and-click plug-in from the plug-in factory in the holder.</summary>
    public static void Init(OrvCanDragAndClick holder, SceneObject? go) =>
        holder._dragAndClick = UIPluginFactory.GetCanDragAndClick(go);

    /// <summary>Releases the plug-in when the holder has one.</summary>
    public void Release() => _dragAndClick?.Release();
}
