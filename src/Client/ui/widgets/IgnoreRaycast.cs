using Engine;
using Engine.Rendering;
using Engine.UI;

namespace OrvUI;

/// <summary>
/// Makes its object and everything beneath it in the hierarchy transparent to touches: every raycast location is
/// refused, so the touch reaches whatever lies behind. Also handed out as a plug-in by the UI plug-in creator.
/// </summary>
public class IgnoreRaycast : UIBehaviour, ICanvasRaycastFilter, IIgnoreRaycast
{
    // Set when the plug-in getter added the component; only such a component is removed by Release.
    private bool m_addedByGet;

    /// <summary>Whether <see cref="Get"/> added this component (rather than an authored screen).</summary>
    public bool AddedByGet => m_addedByGet;

    /// <summary>The object's component, added (and marked as added here) when it has none.</summary>
    public static IgnoreRaycast Get(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        IgnoreRaycast? found = go.GetComponent<IgnoreRaycast>();
        if (found is not null)
            return found;
        IgnoreRaycast added = go.AddComponent<IgnoreRaycast>();
        added.m_addedByGet = true;
        return added;
    }

    /// <inheritdoc/>
    public bool IsRaycastLocationValid(Vector2 sp, Camera? eventCamera) => false;

    /// <summary>Nothing to bind: the component is bound to its own object.</summary>
    public void Init(SceneObject? go)
    {
    }

    /// <summary>Destroys the component when <see cref="Get"/> added it; an authored one stays.</summary>
    public void Release()
    {
        if (m_addedByGet)
            EngineObject.Destroy(this);
    }
}
