using Engine;
using Engine.UI;

namespace OrvUI;

/// <summary>
/// A raycast area: a plain graphic over its rectangle that makes the rectangle touchable (the drag area of a model
/// view). Also handed out as a plug-in by the UI plug-in creator.
/// </summary>
public class CustomRaycast : Graphic, ICustomRaycast
{
    private bool m_addedByGet;

    /// <summary>Whether <see cref="Get"/> added this component (rather than an authored screen).</summary>
    public bool AddedByGet => m_addedByGet;

    /// <summary>The object's component, added (and marked as added here) when it has none.</summary>
    public static CustomRaycast Get(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        CustomRaycast? found = go.GetComponent<CustomRaycast>();
        if (found is not null)
            return found;
        CustomRaycast added = go.AddComponent<CustomRaycast>();
        added.m_addedByGet = true;
        return added;
    }

    /// <summary>Nothing to bind: the component is bound to its own object.</summary>
    public void Init(SceneObject? go)
    {
    }

    /// <summary>
    /// An empty mesh: the area only takes touches. Drawn, it would cover what lies under it, such as the model a model
    /// view shows beneath its drag area.
    /// </summary>
    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();

    /// <summary>Destroys the component when <see cref="Get"/> added it; an authored one stays.</summary>
    public void Release()
    {
        if (m_addedByGet)
            EngineObject.Destroy(this);
    }
}
