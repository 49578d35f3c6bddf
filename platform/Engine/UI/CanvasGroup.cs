using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Settings for a whole branch of the UI: an alpha multiplied into every graphic below, whether the controls below
/// can be used, and whether the graphics below can be hit by raycasts. Groups multiply down the hierarchy until one
/// ignores its parent groups.
/// </summary>
public sealed class CanvasGroup : Behaviour, ICanvasRaycastFilter
{
    [SerializeField] private float m_Alpha = 1f;
    [SerializeField] private bool m_Interactable = true;
    [SerializeField] private bool m_BlocksRaycasts = true;
    [SerializeField] private bool m_IgnoreParentGroups;

    /// <summary>The alpha multiplied into the graphics below (0 to 1).</summary>
    public float alpha
    {
        get => m_Alpha;
        set
        {
            // Drawing reads the alpha as it gathers the graphics; it only needs to know that a gathering is due.
            CanvasChanges.Set(ref m_Alpha, Mathf.Clamp01(value));
        }
    }

    /// <summary>Whether the controls below can be used.</summary>
    public bool interactable
    {
        get => m_Interactable;
        set
        {
            if (m_Interactable == value)
                return;
            m_Interactable = value;
            Changed();
        }
    }

    /// <summary>Whether the graphics below can be hit by raycasts.</summary>
    public bool blocksRaycasts
    {
        get => m_BlocksRaycasts;
        set
        {
            if (m_BlocksRaycasts == value)
                return;
            m_BlocksRaycasts = value;
            Changed();
        }
    }

    /// <summary>Whether the groups above are left out of this branch.</summary>
    public bool ignoreParentGroups
    {
        get => m_IgnoreParentGroups;
        set
        {
            if (m_IgnoreParentGroups == value)
                return;
            m_IgnoreParentGroups = value;
            CanvasChanges.Touch();
            Changed();
        }
    }

    /// <summary>
    /// Whether a raycast at a screen point may hit this branch: false when the group does not block raycasts.
    /// </summary>
    public bool IsRaycastLocationValid(Vector2 sp, Camera? eventCamera) => m_BlocksRaycasts;

    /// <summary>The alpha of all enabled groups from the object up (stopping after one that ignores its parents).</summary>
    public static float GetInheritedAlpha(Transform t)
    {
        float alpha = 1f;
        for (Transform? p = t; p is not null; p = p.parent)
        {
            List<Component> components = p.sceneObject._components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup group && group.isActiveAndEnabled)
                {
                    alpha *= group.m_Alpha;
                    if (group.m_IgnoreParentGroups)
                        return alpha;
                }
            }
        }
        return alpha;
    }

    /// <summary>Whether the enabled groups from the object up allow interaction.</summary>
    public static bool IsInteractableInHierarchy(Transform t)
    {
        for (Transform? p = t; p is not null; p = p.parent)
        {
            List<Component> components = p.sceneObject._components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup group && group.isActiveAndEnabled)
                {
                    if (!group.m_Interactable)
                        return false;
                    if (group.m_IgnoreParentGroups)
                        return true;
                }
            }
        }
        return true;
    }

    /// <summary>Whether the enabled groups from the object up let raycasts hit it.</summary>
    public static bool BlocksRaycastsInHierarchy(Transform t)
    {
        for (Transform? p = t; p is not null; p = p.parent)
        {
            List<Component> components = p.sceneObject._components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup group && group.isActiveAndEnabled)
                {
                    if (!group.m_BlocksRaycasts)
                        return false;
                    if (group.m_IgnoreParentGroups)
                        return true;
                }
            }
        }
        return true;
    }

    private void OnEnable() => Changed();

    private void OnDisable() => Changed();

    private void Changed() => UIBehaviour.NotifyTree(sceneObject, static ui => ui.OnCanvasGroupChanged());
}
