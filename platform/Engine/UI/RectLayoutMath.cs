namespace Engine.UI;

/// <summary>
/// The arithmetic of UI rectangles placed in a parent rectangle by anchors (fractions of the parent), a pivot
/// (fraction of the own rectangle), an anchored position (pivot from the anchor reference point) and a size delta
/// (size beyond the anchors' span).
/// </summary>
public static class RectLayoutMath
{
    /// <summary>The rectangle in its own space (origin at the pivot).</summary>
    public static Rect LocalRect(Vector2 parentSize, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta, Vector2 pivot)
    {
        float w = parentSize.x * (anchorMax.x - anchorMin.x) + sizeDelta.x;
        float h = parentSize.y * (anchorMax.y - anchorMin.y) + sizeDelta.y;
        return new Rect(-pivot.x * w, -pivot.y * h, w, h);
    }

    /// <summary>The pivot's position in the parent's space (origin at the parent's pivot).</summary>
    public static Vector2 LocalPosition(Rect parentRect, Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 pivot)
    {
        float ax = anchorMin.x + (anchorMax.x - anchorMin.x) * pivot.x;
        float ay = anchorMin.y + (anchorMax.y - anchorMin.y) * pivot.y;
        return new Vector2(parentRect.x + parentRect.width * ax + anchoredPosition.x,
            parentRect.y + parentRect.height * ay + anchoredPosition.y);
    }

    /// <summary>The anchored position that puts the pivot at a local position in the parent's space.</summary>
    public static Vector2 AnchoredPosition(Rect parentRect, Vector2 anchorMin, Vector2 anchorMax, Vector2 localPosition, Vector2 pivot)
    {
        var zero = LocalPosition(parentRect, anchorMin, anchorMax, default, pivot);
        return new Vector2(localPosition.x - zero.x, localPosition.y - zero.y);
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public static Vector2 OffsetMin(Vector2 anchoredPosition, Vector2 sizeDelta, Vector2 pivot)
        => new(anchoredPosition.x - sizeDelta.x * pivot.x, anchoredPosition.y - sizeDelta.y * pivot.y);

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public static Vector2 OffsetMax(Vector2 anchoredPosition, Vector2 sizeDelta, Vector2 pivot)
        => new(anchoredPosition.x + sizeDelta.x * (1f - pivot.x), anchoredPosition.y + sizeDelta.y * (1f - pivot.y));

    /// <summary>Anchored position and size delta from both offsets.</summary>
    public static void FromOffsets(Vector2 offsetMin, Vector2 offsetMax, Vector2 pivot, out Vector2 anchoredPosition, out Vector2 sizeDelta)
    {
        sizeDelta = new Vector2(offsetMax.x - offsetMin.x, offsetMax.y - offsetMin.y);
        anchoredPosition = new Vector2(offsetMin.x + sizeDelta.x * pivot.x, offsetMin.y + sizeDelta.y * pivot.y);
    }

    /// <summary>The size delta of one axis that gives the rectangle that size with the current anchors.</summary>
    public static float SizeDeltaFor(float size, float parentSize, float anchorMin, float anchorMax)
        => size - parentSize * (anchorMax - anchorMin);
}
