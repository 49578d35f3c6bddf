namespace Engine;

/// <summary>
/// A vertical or horizontal run of layout elements: elements go one after another from its start, and the group's
/// size grows to hold them. Positions are in the coordinates of the GUI origin the group was opened in.
/// </summary>
internal sealed class GUILayoutGroup
{
    public const float Spacing = 2f;

    public bool horizontal;
    public Vector2 start;
    public float availableWidth;
    public float usedWidth;
    public float usedHeight;
    int _count;

    public void Reset(bool isHorizontal, Vector2 at, float width)
    {
        horizontal = isHorizontal;
        start = at;
        availableWidth = width;
        usedWidth = 0f;
        usedHeight = 0f;
        _count = 0;
    }

    /// <summary>Where the next element goes.</summary>
    public Vector2 Cursor
    {
        get
        {
            float gap = _count > 0 ? Spacing : 0f;
            return horizontal ? new Vector2(start.x + usedWidth + gap, start.y) : new Vector2(start.x, start.y + usedHeight + gap);
        }
    }

    /// <summary>The width left for the next element.</summary>
    public float WidthLeft => horizontal ? Math.Max(0f, availableWidth - usedWidth - (_count > 0 ? Spacing : 0f)) : availableWidth;

    /// <summary>Takes the place of an element of this size at <see cref="Cursor"/>.</summary>
    public Rect Take(float width, float height)
    {
        Vector2 at = Cursor;
        float gap = _count > 0 ? Spacing : 0f;
        if (horizontal)
        {
            usedWidth += gap + width;
            usedHeight = Math.Max(usedHeight, height);
        }
        else
        {
            usedHeight += gap + height;
            usedWidth = Math.Max(usedWidth, width);
        }
        _count++;
        return new Rect(at.x, at.y, width, height);
    }
}
