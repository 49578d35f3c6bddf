namespace Engine.UI;

/// <summary>
/// Base of the UI components: a behaviour that hears about its rect transform (size changes, a new parent, children
/// added or removed) and about canvases appearing or going in its ancestors.
/// </summary>
public abstract class UIBehaviour : Behaviour
{
    /// <summary>True while the component is enabled and its object active in hierarchy.</summary>
    public virtual bool IsActive() => isActiveAndEnabled;

    /// <summary>The object's rect transform, added when the object has a plain transform.</summary>
    public RectTransform rectTransform => transform as RectTransform ?? sceneObject.AddComponent<RectTransform>();

    /// <summary>Called after the object's rectangle changed size or place within its parent.</summary>
    protected internal virtual void OnRectTransformDimensionsChange()
    {
    }

    /// <summary>Called after the object or one of its ancestors moved to a new parent.</summary>
    protected internal virtual void OnTransformParentChangedUI()
    {
    }

    /// <summary>Called after a child of the object was added, removed or reordered.</summary>
    protected internal virtual void OnTransformChildrenChangedUI()
    {
    }

    /// <summary>Called after a canvas above (or on) the object was enabled or disabled.</summary>
    protected internal virtual void OnCanvasHierarchyChanged()
    {
    }

    /// <summary>Called after a canvas group above (or on) the object changed.</summary>
    protected internal virtual void OnCanvasGroupChanged()
    {
    }

    /// <summary>Calls a notification on every UI component of an object, logging one that throws.</summary>
    internal static void Notify(SceneObject obj, Action<UIBehaviour> call)
    {
        List<Component> components = obj._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UIBehaviour ui && ui._awoken && !ui.IsDestroyed)
            {
                try
                {
                    call(ui);
                }
                catch (Exception e)
                {
                    EngineLog.LogException(e);
                }
            }
        }
    }

    /// <summary>Calls a notification on every UI component of an object and its descendants.</summary>
    internal static void NotifyTree(SceneObject obj, Action<UIBehaviour> call)
    {
        Notify(obj, call);
        List<Transform> children = obj._transform._children;
        for (int i = 0; i < children.Count; i++)
            NotifyTree(children[i].sceneObject, call);
    }
}
