using Engine;

namespace Client.World;

/// <summary>The table's pieces by entity id: each piece's record and its scene component, either of which may come first.</summary>
public class EntityRegistry
{
    protected readonly Dictionary<long, ChessData> dataById = [];
    protected readonly Dictionary<long, ChessBase?> entityById = [];

    /// <summary>Adds the record unless the id has one; the first record stays and the ignored one is logged.</summary>
    public virtual bool AddData(long id, ChessData data)
    {
        if (dataById.TryAdd(id, data))
            return true;
        if (!ReferenceEquals(dataById[id], data))
            EngineLog.LogWarning("EntityRegistry: the entity " + id + " already has a record; the new one is ignored");
        return false;
    }

    public virtual ChessData? GetData(long id) => dataById.GetValueOrDefault(id);

    public virtual void SetEntity(long id, ChessBase entity) => entityById[id] = entity;

    public ChessBase? GetEntity(long id) => entityById.GetValueOrDefault(id);

    /// <summary>The entity as the wanted kind; null when absent, and an error line when it is of another kind.</summary>
    public T? GetEntity<T>(long id) where T : ChessBase
    {
        if (GetEntity(id) is not { } entity)
            return null;
        if (entity is T wanted)
            return wanted;
        EngineLog.LogError("EntityRegistry: the entity " + id + " is a " + entity.GetType().Name + ", not a " + typeof(T).Name);
        return null;
    }

    /// <summary>Disposes the id's entity and forgets it, then drops its record.</summary>
    public virtual void RemoveEntity(long id)
    {
        if (entityById.Remove(id, out ChessBase? entity) && EngineObject.IsAlive(entity))
            entity.Dispose();
        dataById.Remove(id);
    }

    /// <summary>Removes every id that has an entity; records that never got one stay.</summary>
    public void RemoveAll()
    {
        foreach (long id in entityById.Keys.ToArray())
            RemoveEntity(id);
    }

    public bool Contains(long id) => dataById.ContainsKey(id) || entityById.ContainsKey(id);

    public IReadOnlyDictionary<long, ChessBase?> Entities => entityById;

    public void EnableAll() => SetEnabled(true);

    public void DisableAll() => SetEnabled(false);

    private void SetEnabled(bool on)
    {
        foreach (ChessBase? entity in entityById.Values)
        {
            if (EngineObject.IsAlive(entity))
                entity.enabled = on;
        }
    }
}

/// <summary>The table's registry: also the ids of the local player's pieces and the desk's id.</summary>
public sealed class TableEntityRegistry : EntityRegistry
{
    private readonly List<long> mainSeatIds = [];
    private int mainSeat;
    private int deskId;

    public IReadOnlyList<long> MainSeatIds => mainSeatIds;

    public int MainSeat { get => mainSeat; set => mainSeat = value; }

    public int DeskId { get => deskId; set => deskId = value; }

    /// <summary>Adds the record as the base does; a record of the main seat lists its id once.</summary>
    public override bool AddData(long id, ChessData data)
    {
        if (!base.AddData(id, data))
            return false;
        if (data.ownerPos == mainSeat && !mainSeatIds.Contains(id))
            mainSeatIds.Add(id);
        return true;
    }

    /// <summary>Disposes the entity while its record is still there (its disposal event carries the record's type), then drops both.</summary>
    public override void RemoveEntity(long id)
    {
        mainSeatIds.Remove(id);
        base.RemoveEntity(id);
    }

    public ChessData? GetDeskData() => GetData(deskId);

    public ChessBase? GetDesk() => GetEntity<ChessBase>(deskId);

    /// <summary>Removes every piece but the local player's own (those listed for the main seat).</summary>
    public void RemoveAllButMain()
    {
        foreach (long id in dataById.Keys.ToArray())
        {
            if (!mainSeatIds.Contains(id))
                RemoveEntity(id);
        }
    }

    /// <summary>Forgets every record, entity and seat id without disposing anything, for tests.</summary>
    public void ResetForTests()
    {
        dataById.Clear();
        entityById.Clear();
        mainSeatIds.Clear();
        mainSeat = 0;
        deskId = 0;
    }
}
