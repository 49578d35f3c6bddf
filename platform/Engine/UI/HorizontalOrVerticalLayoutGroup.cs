namespace Engine.UI;

/// <summary>
/// A layout group that lines its children up in a row or a column: the length is shared from their minimum and
/// preferred sizes, then the spare length goes to the flexible ones; across, each child takes the inner size within
/// its own limits and is placed by the child alignment.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [SerializeField] private float m_Spacing;
    [SerializeField] private bool m_ChildForceExpandWidth = true;
    [SerializeField] private bool m_ChildForceExpandHeight = true;
    [SerializeField] private bool m_ChildControlWidth = true;
    [SerializeField] private bool m_ChildControlHeight = true;

    // The children's sizes along each axis as the input calculation read them, with the rebuild and make-up of the
    // scene they were read in: placing the children along that axis in the same rebuild reads them here instead of
    // asking every child's layout elements again.
    private LayoutMath.Item[] _sizesX = [], _sizesY = [];
    private int _rebuildX = -1, _rebuildY = -1, _structureX, _structureY;

    /// <summary>Space between neighbouring children.</summary>
    public float spacing
    {
        get => m_Spacing;
        set => SetProperty(ref m_Spacing, value);
    }

    /// <summary>Whether every child counts as flexible (at least 1) in width.</summary>
    public bool childForceExpandWidth
    {
        get => m_ChildForceExpandWidth;
        set => SetProperty(ref m_ChildForceExpandWidth, value);
    }

    /// <summary>Whether every child counts as flexible (at least 1) in height.</summary>
    public bool childForceExpandHeight
    {
        get => m_ChildForceExpandHeight;
        set => SetProperty(ref m_ChildForceExpandHeight, value);
    }

    /// <summary>Whether the group sets its children's widths (otherwise it only places them).</summary>
    public bool childControlWidth
    {
        get => m_ChildControlWidth;
        set => SetProperty(ref m_ChildControlWidth, value);
    }

    /// <summary>Whether the group sets its children's heights (otherwise it only places them).</summary>
    public bool childControlHeight
    {
        get => m_ChildControlHeight;
        set => SetProperty(ref m_ChildControlHeight, value);
    }

    /// <summary>Computes the group's sizes along an axis from its children.</summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? paddingHorizontal : paddingVertical;
        bool controlSize = axis == 0 ? m_ChildControlWidth : m_ChildControlHeight;
        bool forceExpand = axis == 0 ? m_ChildForceExpandWidth : m_ChildForceExpandHeight;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0f;
        bool alongOtherAxis = isVertical ^ (axis == 1);
        List<RectTransform> children = rectChildren;
        ref LayoutMath.Item[] sizes = ref axis == 0 ? ref _sizesX : ref _sizesY;
        if (sizes.Length < children.Count)
            sizes = new LayoutMath.Item[children.Count];
        for (int i = 0; i < children.Count; i++)
        {
            GetChildSizes(children[i], axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            sizes[i] = new LayoutMath.Item(min, preferred, flexible);
            if (alongOtherAxis)
            {
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + m_Spacing;
                totalPreferred += preferred + m_Spacing;
                totalFlexible += flexible;
            }
        }
        if (!alongOtherAxis && children.Count > 0)
        {
            totalMin -= m_Spacing;
            totalPreferred -= m_Spacing;
        }
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
        if (axis == 0)
            (_rebuildX, _structureX) = (LayoutRebuilder.runningRebuild, CanvasChanges.structureVersion);
        else
            (_rebuildY, _structureY) = (LayoutRebuilder.runningRebuild, CanvasChanges.structureVersion);
    }

    // The sizes the input calculation along the axis read in this rebuild, or null outside a rebuild or when the
    // scene's make-up changed since.
    private LayoutMath.Item[]? SizesOfThisRebuild(int axis, int count)
    {
        int rebuild = LayoutRebuilder.runningRebuild;
        if (rebuild < 0)
            return null;
        (LayoutMath.Item[] sizes, int readIn, int structure) = axis == 0 ? (_sizesX, _rebuildX, _structureX) : (_sizesY, _rebuildY, _structureY);
        return readIn == rebuild && structure == CanvasChanges.structureVersion && sizes.Length >= count ? sizes : null;
    }

    /// <summary>Places (and, when the group controls their size, sizes) the children along an axis.</summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        Vector2 own = rectTransform.rect.size;
        float size = axis == 0 ? own.x : own.y;
        bool controlSize = axis == 0 ? m_ChildControlWidth : m_ChildControlHeight;
        bool forceExpand = axis == 0 ? m_ChildForceExpandWidth : m_ChildForceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = isVertical ^ (axis == 1);
        float combinedPadding = axis == 0 ? paddingHorizontal : paddingVertical;
        List<RectTransform> children = rectChildren;
        LayoutMath.Item[]? known = SizesOfThisRebuild(axis, children.Count);
        if (alongOtherAxis)
        {
            float innerSize = size - combinedPadding;
            for (int i = 0; i < children.Count; i++)
            {
                RectTransform child = children[i];
                ChildSizes(known, i, child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
                float required = Mathf.Clamp(innerSize, min, flexible > 0f ? size : preferred);
                float start = GetStartOffset(axis, required);
                if (controlSize)
                {
                    SetChildAlongAxis(child, axis, start, required);
                }
                else
                {
                    float childSize = axis == 0 ? child.sizeDelta.x : child.sizeDelta.y;
                    SetChildAlongAxis(child, axis, start + (required - childSize) * alignment);
                }
            }
            return;
        }
        float pos = axis == 0 ? paddingLeft : paddingTop;
        float flexibleMultiplier = 0f;
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0f)
        {
            if (GetTotalFlexibleSize(axis) == 0f)
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - combinedPadding);
            else if (GetTotalFlexibleSize(axis) > 0f)
                flexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        float minMaxLerp = 0f;
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = Mathf.Clamp01((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)));
        for (int i = 0; i < children.Count; i++)
        {
            RectTransform child = children[i];
            ChildSizes(known, i, child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            float childSize = Mathf.Lerp(min, preferred, minMaxLerp) + flexible * flexibleMultiplier;
            if (controlSize)
            {
                SetChildAlongAxis(child, axis, pos, childSize);
            }
            else
            {
                float own2 = axis == 0 ? child.sizeDelta.x : child.sizeDelta.y;
                SetChildAlongAxis(child, axis, pos + (childSize - own2) * alignment);
            }
            pos += childSize + m_Spacing;
        }
    }

    private static void ChildSizes(LayoutMath.Item[]? known, int index, RectTransform child, int axis, bool controlSize,
        bool forceExpand, out float min, out float preferred, out float flexible)
    {
        if (known is null)
        {
            GetChildSizes(child, axis, controlSize, forceExpand, out min, out preferred, out flexible);
            return;
        }
        LayoutMath.Item item = known[index];
        (min, preferred, flexible) = (item.Min, item.Preferred, item.Flexible);
    }

    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand,
        out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            min = axis == 0 ? child.sizeDelta.x : child.sizeDelta.y;
            preferred = min;
            flexible = 0f;
        }
        else
        {
            LayoutUtility.GetSizes(child, axis, out min, out preferred, out flexible);
        }
        if (forceExpand)
            flexible = MathF.Max(flexible, 1f);
    }
}
