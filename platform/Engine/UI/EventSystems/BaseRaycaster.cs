using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A component that finds what lies under a pointer; the event system asks every enabled raycaster and sorts their
/// results front to back.
/// </summary>
public abstract class BaseRaycaster : UIBehaviour
{
    BaseRaycaster? _rootRaycaster;

    /// <summary>Adds the objects under the pointer of <paramref name="eventData"/> to <paramref name="resultAppendList"/>.</summary>
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList);

    /// <summary>The camera the raycaster sees through (null for screen-space overlay).</summary>
    public abstract Camera? eventCamera { get; }

    /// <summary>Priority among raycasters of different canvases: the higher comes first.</summary>
    public virtual int sortOrderPriority => int.MinValue;

    /// <summary>Second priority among raycasters (drawing order): the higher comes first.</summary>
    public virtual int renderOrderPriority => int.MinValue;

    /// <summary>The topmost raycaster among this object's ancestors (itself when none).</summary>
    public BaseRaycaster rootRaycaster
    {
        get
        {
            if (_rootRaycaster is null || _rootRaycaster.IsDestroyed)
            {
                BaseRaycaster root = this;
                for (Transform? t = transform.parent; t is not null; t = t.parent)
                {
                    if (t.sceneObject.GetComponent<BaseRaycaster>() is { } r)
                        root = r;
                }
                _rootRaycaster = root;
            }
            return _rootRaycaster;
        }
    }

    /// <summary>Adds the raycaster to the event system's list.</summary>
    protected virtual void OnEnable() => RaycasterManager.Add(this);

    /// <summary>Takes the raycaster off the event system's list.</summary>
    protected virtual void OnDisable() => RaycasterManager.Remove(this);

    /// <summary>Forgets the cached root after a move in the hierarchy.</summary>
    protected internal override void OnTransformParentChangedUI()
    {
        base.OnTransformParentChangedUI();
        _rootRaycaster = null;
    }
}
