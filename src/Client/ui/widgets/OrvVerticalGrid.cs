using Engine;
using Engine.UI;

namespace OrvUI;

/// <summary>A simple grid that places the content's children top to bottom.</summary>
public class OrvVerticalGrid : OrvBaseGrid
{
    /// <summary>The object's vertical grid, added (and laid out) when missing; an existing one is not refreshed.</summary>
    public static OrvVerticalGrid Create(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.GetComponent<OrvVerticalGrid>() ?? go.AddComponent<OrvVerticalGrid>();
    }

    /// <inheritdoc/>
    protected override void layoutItems()
    {
        float y = 0f;
        foreach (RectTransform item in items)
        {
            if (!item.sceneObject.activeSelf)
                continue;
            item.anchoredPosition = new Vector2(0f, -y);
            y += item.sizeDelta.y;
        }
        Trans.sizeDelta = new Vector2(Trans.sizeDelta.x, y);
    }

    /// <inheritdoc/>
    protected override void fitScroll()
    {
        ScrollRect? scroll = scrollRect;
        if (scroll is null || Parent is null)
            return;
        scroll.movementType = Parent.sizeDelta.y > Trans.sizeDelta.y ? ScrollRect.MovementType.Clamped : m_movementType;
    }
}
