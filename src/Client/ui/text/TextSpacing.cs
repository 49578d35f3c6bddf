/*
 * Shifts each character quad sideways by its index times the spacing, working on the expanded
 * triangle stream and then writing the moved corners back to the mesh's own vertices.
 */
using Engine;
using Engine.UI;

namespace OrvUI;

/// <summary>Widens the gap between successive characters of the text on its object by a fixed amount.</summary>
public class TextSpacing : BaseMeshEffect
{
    public float _textSpacing = 1f;

    private readonly List<UIVertex> _stream = [];

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive() || vh.currentVertCount == 0)
            return;
        _stream.Clear();
        vh.GetUIVertexStream(_stream);
        if (_stream.Count < 7)
            return;
        for (int i = 6; i < _stream.Count; i++)
        {
            var v = _stream[i];
            v.position.x += _textSpacing * (i / 6);
            _stream[i] = v;
        }

        for (int i = 0; i < _stream.Count; i++)
        {
            int q = i / 6;
            // Six stream entries stand for one quad of four vertices; entries 3 and 5 repeat
            // corners and are skipped. Entry 10 gives quad 1, slot 3, so vertex 7.
            int slot = (i % 6) switch { 0 => 0, 1 => 1, 2 => 2, 4 => 3, _ => -1 };
            if (slot >= 0 && 4 * q + slot < vh.currentVertCount)
                vh.SetUIVertex(_stream[i], 4 * q + slot);
        }
    }
}
