using System.Globalization;
using Client.Foundation;
using Engine;

namespace Client.World;

/// <summary>
/// The record of one table piece, filled by a script before it asks for the piece: its entity id, kind, skin (the
/// model row), owning seat and two values the client carries for the scripts. The entity registry holds it once the
/// piece is registered; the record is shared, not copied.
/// </summary>
public sealed class ChessData
{
    public int id;
    public int type;
    public int index;
    public int skinId;
    public int ownerPos;
    public int color;
    public int _value;
    public ModelInfo? _Model;

    /// <summary>
    /// The entity id. Records keep it in 32 bits; a script id that does not fit is refused (an error, which the
    /// bindings turn into a script error) instead of silently becoming another entity's id.
    /// </summary>
    public long ID
    {
        get => id;
        set => id = ToRecordId(value);
    }

    public int Type { get => type; set => type = value; }

    public int SkinId { get => skinId; set => skinId = value; }

    public int OwnerPos { get => ownerPos; set => ownerPos = value; }

    public int Color { get => color; set => color = value; }

    public int Value { get => _value; set => _value = value; }

    /// <summary>The model row chosen by the last <see cref="ChangModel"/>; null until then.</summary>
    public ModelInfo? Model => _Model;

    /// <summary>Chooses the model row; an id without a row logs and takes row 2 (none when row 2 is missing too).</summary>
    public void ChangModel(int id)
    {
        _Model = ConfMgr.Get<ModelInfo>(id);
        if (_Model != null)
            return;
        EngineLog.LogError("模型配置(ModelInfo)不存在,ID" + id.ToString(CultureInfo.InvariantCulture));
        _Model = ConfMgr.Get<ModelInfo>(2);
    }

    /// <summary>The 32-bit form of an entity id, or an error for an id records cannot hold.</summary>
    public static int ToRecordId(long id) =>
        id is >= int.MinValue and <= int.MaxValue
            ? (int)id
            : throw new ArgumentOutOfRangeException(nameof(id), id, "An entity id must fit in 32 bits: " + id.ToString(CultureInfo.InvariantCulture));
}
