using Engine;
using Engine.UI;

namespace OrvUI;

/// <summary>A simple grid that places the content's children left to right.</summary>
public class OrvHorizontalGrid : OrvBaseGrid
{
    /// <summary>The object's horizontal grid, added (and laid out) when missing; an existing one is not refreshed.</summary>
    public static OrvHorizontalGrid Create(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.GetComponent<OrvHorizontalGrid>() ?? go.AddComponent<OrvHorizontalGrid>();
    }

    /// <inheritdoc/>
    protected override void layoutItems()
    {
        float x = 0f;
        foreach (RectTransform item in items)
        {
            if (!item.sceneObject.activeSelf)
                continue;
            item.anchoredPosition = new Vector2(x, 0f);
            x += item.sizeDelta.x;
        }
        Trans.sizeDelta = new Vector2(x, Trans.sizeDelta.y);
    }

    /// <inheritdoc/>
    protected override void fitScroll()
    {
        ScrollRect? scroll = scrollRect;
        if (scroll is null || Parent is null)
            return;
        scroll.movementType = Parent.sizeDelta.x > Trans.sizeDelta.x ? ScrollRect.MovementType.Clamped : m_movementType;
    }
}
