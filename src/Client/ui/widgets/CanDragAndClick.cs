using Engine;
using Engine.UI;

namespace OrvUI;

/// <summary>
/// Makes sure its object carries a canvas group (alpha, interactable and raycast-blocking for the object and what
/// lies beneath it). Also handed out as a plug-in by the UI plug-in creator.
/// </summary>
public class CanDragAndClick : UIBehaviour, IDragAndClick
{
    private bool m_addedByGet;

    /// <summary>Whether <see cref="Get"/> added this component (rather than an authored screen).</summary>
    public bool AddedByGet => m_addedByGet;

    /// <summary>
    /// The object's component, added (and marked as added here) when it has none; the object gets a canvas group with
    /// its defaults when it has none.
    /// </summary>
    public static CanDragAndClick Get(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        CanDragAndClick? component = go.GetComponent<CanDragAndClick>();
        if (component is null)
        {
            component = go.AddComponent<CanDragAndClick>();
            component.m_addedByGet = true;
        }
        if (go.GetComponent<CanvasGroup>() is null)
            go.AddComponent<CanvasGroup>();
        return component;
    }

    /// <summary>Nothing to bind: the component is bound to its own object.</summary>
    public void Init(SceneObject? go)
    {
    }

    /// <summary>Destroys the component when <see cref="Get"/> added it; the canvas group stays.</summary>
    public void Release()
    {
        if (m_addedByGet)
            EngineObject.Destroy(this);
    }
}
