using Client.App;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Client.Script;

/// <summary>The scene-object helpers both UI facades offer scripts: parenting, cleaning, subtree alpha, grid height, fit vectors.</summary>
internal static class UiObjectTools
{
    /// <summary>The tag of the object that carries the UI camera and its canvas.</summary>
    public const string MainUITag = "MainUI";

    /// <summary>The alpha of the first graphic under the transform (inactive ones included); 0 without one.</summary>
    public static float GetTransAlpha(Transform? trans)
    {
        if (trans == null)
            return 0f;
        Graphic[] graphics = trans.GetComponentsInChildren<Graphic>(true);
        return graphics.Length == 0 ? 0f : graphics[0].color.a;
    }

    public static void SetTransAlpha(Transform? trans, float alpha)
    {
        if (trans == null)
            return;
        foreach (Graphic graphic in trans.GetComponentsInChildren<Graphic>(true))
        {
            Color c = graphic.color;
            graphic.color = new Color(c.r, c.g, c.b, alpha);
        }
    }

    /// <summary>A copy of the template, active, placed under the parent as <see cref="SetChild"/> does.</summary>
    public static SceneObject? AddChild(SceneObject? parent, SceneObject? template)
    {
        if (template == null)
            return null;
        SceneObject copy = EngineObject.Instantiate(template);
        if (!copy.activeSelf)
            copy.SetActive(true);
        if (parent != null)
            SetChild(parent, copy);
        return copy;
    }

    /// <summary>Puts the child under the parent at the origin, unrotated, at scale 1, on the parent's layer.</summary>
    public static SceneObject? SetChild(SceneObject? parent, SceneObject? child)
    {
        if (parent == null || child == null)
            return child;
        Transform t = child.transform;
        t.SetParent(parent.transform, false);
        t.localPosition = Vector3.zero;
        t.localRotation = Quaternion.identity;
        t.localScale = Vector3.one;
        child.layer = parent.layer;
        return child;
    }

    /// <summary>Deactivates every direct child and destroys it at the end of the frame.</summary>
    public static void CleanChildGo(SceneObject? parent)
    {
        if (parent == null)
            return;
        Transform t = parent.transform;
        for (int i = t.childCount - 1; i >= 0; i--)
        {
            SceneObject child = t.GetChild(i).sceneObject;
            child.SetActive(false);
            EngineObject.Destroy(child);
        }
    }

    /// <summary>
    /// Sets the grid's height to hold its children: whole rows of the constraint count (a partly filled last row is a
    /// row), the cell height per row, the spacing between rows, plus the extra height.
    /// </summary>
    public static void SetGridHeight(GridLayoutGroup? grid, int extra)
    {
        if (grid == null)
            return;
        int columns = Math.Max(1, grid.constraintCount);
        int children = grid.transform.childCount;
        int rows = (children + columns - 1) / columns;
        float height = grid.cellSize.y * rows + grid.spacing.y * Math.Max(0, rows - 1) + extra;
        grid.rectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, height);
    }

    public static void SetMainCameraEnable(bool on) => AppServices.World.SetMainCameraEnable(on);

    /// <summary>(width ÷ screen width, height ÷ screen height, 1) of the object's rect; (1, 1, 1) without one.</summary>
    public static Vector3 ScenePrefix(SceneObject? uiObject)
    {
        if (uiObject?.transform is not RectTransform rect || Screen.width <= 0 || Screen.height <= 0)
            return Vector3.one;
        Rect r = rect.rect;
        return new Vector3(r.width / Screen.width, r.height / Screen.height, 1f);
    }

    public static Vector3 Multiply(Vector3 a, Vector3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);

    /// <summary>The first active object carrying the tag, depth first from the scene roots.</summary>
    public static SceneObject? FindTagged(string tag)
    {
        foreach (SceneObject root in SceneManager.GetAllRootObjects())
        {
            if (FindTagged(root, tag) is { } found)
                return found;
        }
        return null;
    }

    private static SceneObject? FindTagged(SceneObject obj, string tag)
    {
        if (!obj.activeInHierarchy)
            return null;
        if (obj.CompareTag(tag))
            return obj;
        Transform t = obj.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            if (FindTagged(t.GetChild(i).sceneObject, tag) is { } found)
                return found;
        }
        return null;
    }

    /// <summary>The camera of the object tagged "MainUI", or none.</summary>
    public static Camera? MainUICamera() => FindTagged(MainUITag)?.GetComponent<Camera>();
}
