namespace Engine.UI;

/// <summary>
/// The caret line or the selection highlight of an <see cref="InputField"/>, drawn over the field's label rect from
/// the label's laid-out characters. It takes no raycasts.
/// </summary>
internal sealed class InputFieldCaret : MaskableGraphic
{
    /// <summary>The field the caret belongs to (not copied with a clone).</summary>
    internal InputField? owner;

    // Lays the label's text out again here, so the caret never trails a label that rebuilds after it.
    readonly TextGenerator _generator = new();

    /// <summary>Builds nothing until a field owns it.</summary>
    public InputFieldCaret() => raycastTarget = false;

    /// <inheritdoc/>
    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        if (owner is null || owner.IsDestroyed || !owner.isFocused || owner.textComponent is not { } label || label.IsDestroyed)
            return;
        TextGenerator gen = _generator;
        gen.Populate(label.text, label.GetGenerationSettings(label.rectTransform.rect.size));
        if (gen.lines.Count == 0 || gen.characters.Count == 0)
            return;
        float scale = label.pixelsPerUnit > 0 ? 1f / label.pixelsPerUnit : 1f;
        int anchor = owner.selectionAnchorPosition, focus = owner.selectionFocusPosition;
        if (anchor == focus)
        {
            if (!owner.caretVisible)
                return;
            (float x, float top, float height) = Place(gen, focus, scale);
            float w = Math.Max(1f, owner.caretWidth);
            vh.AddQuad(new Vector2(x, top - height), new Vector2(x + w, top), owner.caretColor, Vector2.zero, Vector2.one);
            return;
        }
        int start = Math.Min(anchor, focus), end = Math.Max(anchor, focus);
        // One quad per line the selection covers.
        int i = start;
        while (i < end)
        {
            int line = LineOf(gen, i);
            int lineEnd = line + 1 < gen.lines.Count ? gen.lines[line + 1].startCharIdx : int.MaxValue;
            int stop = Math.Min(end, lineEnd);
            (float x0, float top, float height) = Place(gen, i, scale);
            float x1 = Place(gen, stop, scale).X;
            if (stop == lineEnd && stop > i)
            {
                // The last character of a wrapped line: up to its right edge.
                UICharInfo last = gen.characters[Math.Min(stop - 1, gen.characters.Count - 1)];
                x1 = (last.cursorPos.x + last.charWidth) * scale;
            }
            if (x1 > x0)
                vh.AddQuad(new Vector2(x0, top - height), new Vector2(x1, top), owner.selectionColor, Vector2.zero, Vector2.one);
            if (stop <= i)
                break;
            i = stop;
        }
    }

    static int LineOf(TextGenerator gen, int index)
    {
        int line = 0;
        for (int l = 0; l < gen.lines.Count; l++)
        {
            if (gen.lines[l].startCharIdx <= index)
                line = l;
        }
        return line;
    }

    static (float X, float Top, float Height) Place(TextGenerator gen, int index, float scale)
    {
        int line = LineOf(gen, index);
        UILineInfo info = gen.lines[line];
        List<UICharInfo> chars = gen.characters;
        // Past the last character: at its right edge.
        float x = index < chars.Count ? chars[Math.Max(0, index)].cursorPos.x : chars[^1].cursorPos.x + chars[^1].charWidth;
        return (x * scale, info.topY * scale, info.height * scale);
    }
}
