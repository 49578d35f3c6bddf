namespace Engine.UI;

/// <summary>Something a rect mask can clip and cull.</summary>
public interface IClippable
{
    /// <summary>The object's rect transform.</summary>
    RectTransform rectTransform { get; }

    /// <summary>Finds the rect mask that clips it again (after a move or a change of masks).</summary>
    void RecalculateClipping();

    /// <summary>Hides it when it lies wholly outside the clip rect.</summary>
    void Cull(Rect clipRect, bool validRect);

    /// <summary>Sets the clip rect (in the drawing canvas's space), or clears it.</summary>
    void SetClipRect(Rect value, bool validRect);
}
