using System.Collections;
using System.Globalization;
using Client.Resources;
using Engine;
using OrvBundle;

namespace Client.World;

/// <summary>One queued creation: the record and the caller to tell once the piece is initialised.</summary>
public sealed class SpawnRequest
{
    public ChessData? data;
    public Action<long>? onCreated;

    public void Clear()
    {
        data = null;
        onCreated = null;
    }
}

/// <summary>
/// Turns the scripts' creation requests into pieces, spread over frames: requests are queued, and at the end of
/// every frame up to 108 of them are built. It owns the table's single entity registry, and lets scripts cancel a
/// creation that has not happened yet.
/// </summary>
public static class ChessEntitySpawnQueue
{
    /// <summary>The built-in template every piece's root is cloned from.</summary>
    public const string TemplatePath = "prefab/roleTemp";

    /// <summary>The most pieces built at one end of frame.</summary>
    public const int PerFrame = 108;

    public static TableEntityRegistry Registry { get; } = new();

    private static readonly Queue<SpawnRequest> queue = new();

    // The request each wanted id will be built from: a cancel removes it, so an older request still in the queue
    // is skipped and a newer one for the same id builds with its own record and caller.
    private static readonly Dictionary<long, SpawnRequest> pendingIds = [];
    private static readonly Stack<SpawnRequest> spareRequests = new();
    private static readonly WaitForEndOfFrame endOfFrame = new();
    private static Prefab? template;
    private static bool started;

    /// <summary>The most disposed roots kept for reuse per piece kind; more are destroyed.</summary>
    public const int SpareRootsPerKind = 256;

    // Disposed pieces' roots, with their components, ready for the next piece of the kind.
    private static readonly Dictionary<Type, Stack<ChessBase>> spareRoots = [];

    // Root names of the ids a table uses (ids repeat from round to round), so naming a root allocates nothing.
    private static readonly string?[] idNames = new string?[4096];

    // Components found on a root being kept, reused.
    private static readonly List<Component> rootComponents = [];

    /// <summary>The requests waiting now (cancelled ones included until their turn).</summary>
    public static int QueuedCount => queue.Count;

    /// <summary>Starts the spawn loop on the asset-thread object; once.</summary>
    public static void initilize()
    {
        if (started)
            return;
        started = true;
        AssetThread.Instance.DoTaskAnsyc(SpawnLoop());
    }

    /// <summary>Queues the creation of the record's piece, unless a creation of its id is already wanted.</summary>
    public static void EnqueueSpawn(ChessData data, Action<long>? onCreated)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (pendingIds.ContainsKey(data.id))
            return;
        SpawnRequest request = spareRequests.Count > 0 ? spareRequests.Pop() : new SpawnRequest();
        request.data = data;
        request.onCreated = onCreated;
        queue.Enqueue(request);
        pendingIds[data.id] = request;
    }

    /// <summary>Forgets a creation that has not happened yet; its request is skipped when its turn comes.</summary>
    public static void CancelSpawn(long id) => pendingIds.Remove(id);

    public static bool IsPending(long id) => pendingIds.ContainsKey(id);

    public static void SetMainPos(int seat) => Registry.MainSeat = seat;

    private static IEnumerator SpawnLoop()
    {
        yield return endOfFrame;
        while (true)
        {
            BuildQueued();
            yield return endOfFrame;
        }
    }

    /// <summary>
    /// One end of frame's work: takes the requests queued before it began, oldest first, and builds those still
    /// wanted, at most <see cref="PerFrame"/>; cancelled requests are dropped without counting. Gives the number built.
    /// </summary>
    public static int BuildQueued()
    {
        int built = 0;
        int available = queue.Count;
        while (available > 0 && built < PerFrame)
        {
            available--;
            SpawnRequest request = queue.Dequeue();
            ChessData? data = request.data;
            Action<long>? onCreated = request.onCreated;
            request.Clear();
            if (data != null && pendingIds.TryGetValue(data.id, out SpawnRequest? wanted) && ReferenceEquals(wanted, request))
            {
                pendingIds.Remove(data.id);
                built++;
                try
                {
                    Spawn(data, onCreated);
                }
                catch (Exception e)
                {
                    EngineLog.LogError("ChessEntitySpawnQueue: building the entity " + data.id + " failed: " + e.Message);
                }
            }
            // A request still wanted is never recycled while the dictionary holds it.
            spareRequests.Push(request);
        }
        return built;
    }

    /// <summary>
    /// Builds the record's piece now. When the id already has an entity the caller is told that id at once and
    /// nothing is built.
    /// </summary>
    public static void Spawn(ChessData data, Action<long>? onCreated)
    {
        long id = data.id;
        if (Registry.GetEntity(id) is { } existing && EngineObject.IsAlive(existing))
        {
            onCreated?.Invoke(id);
            return;
        }
        data.ChangModel(data.skinId);
        Registry.AddData(id, data);
        switch (data.type)
        {
            case 1:
                Registry.DeskId = data.id;
                SpawnEntity<MahDesk>(data, onCreated);
                break;
            case 2:
                SpawnEntity<MahDice>(data, onCreated);
                break;
            case 5:
                SpawnEntity<AudioEntity>(data, onCreated);
                break;
            default:
                SpawnEntity<MahEntity>(data, onCreated);
                break;
        }
    }

    private static void SpawnEntity<T>(ChessData data, Action<long>? onCreated) where T : ChessBase
    {
        long id = data.id;
        if (Registry.GetData(id) == null)
            return;
        T entity;
        if (TakeSpareRoot<T>() is { } spare)
        {
            entity = spare;
            entity.ResetForReuse();
            entity.sceneObject.name = RootName(id);
            entity.sceneObject.SetActive(true);
        }
        else
        {
            template ??= BuiltinResources.LoadPrefab(TemplatePath)
                ?? throw new InvalidOperationException("the built-in template \"" + TemplatePath + "\" is missing");
            SceneObject obj = EngineObject.Instantiate(template);
            obj.name = RootName(id);
            obj.transform.position = GameMath.InvalidPoint;
            entity = obj.AddComponent<T>();
            entity.MarkPooledRoot();
        }
        Registry.SetEntity(id, entity);
        entity.SetData(id, onCreated);
    }

    private static string RootName(long id) =>
        (ulong)id < (ulong)idNames.Length
            ? idNames[id] ??= id.ToString(CultureInfo.InvariantCulture)
            : id.ToString(CultureInfo.InvariantCulture);

    private static T? TakeSpareRoot<T>() where T : ChessBase
    {
        if (!spareRoots.TryGetValue(typeof(T), out Stack<ChessBase>? spares))
            return null;
        while (spares.Count > 0)
        {
            // A kept root may have gone with its scene.
            if (spares.Pop() is T spare && EngineObject.IsAlive(spare))
                return spare;
        }
        return null;
    }

    /// <summary>
    /// Takes back the root of a piece just disposed, for the next piece of its kind: its tweens are killed, what
    /// others hung on it (children, components beyond the piece's own and its audio widget) is destroyed as it would
    /// have been with the root, and it waits hidden at the missing point. False when it is not kept (the registry
    /// still lists it, or enough roots of the kind wait); the caller destroys it then.
    /// </summary>
    internal static bool KeepRoot(ChessBase piece)
    {
        if (!EngineObject.IsAlive(piece) || ReferenceEquals(Registry.GetEntity(piece.ID), piece))
            return false;
        Type kind = piece.GetType();
        if (!spareRoots.TryGetValue(kind, out Stack<ChessBase>? spares))
            spareRoots[kind] = spares = new Stack<ChessBase>();
        if (spares.Count >= SpareRootsPerKind)
            return false;
        SceneObject obj = piece.sceneObject;
        Transform t = obj.transform;
        Tween.Tweens.Kill(t);
        Tween.Tweens.Kill(obj);
        obj.SetActive(false);
        for (int i = t.childCount - 1; i >= 0; i--)
        {
            Transform child = t.GetChild(i);
            child.sceneObject.SetActive(false);
            child.SetParent(null, false);
            EngineObject.Destroy(child.sceneObject);
        }
        obj.GetComponents(rootComponents);
        foreach (Component c in rootComponents)
        {
            if (c is not Transform && !ReferenceEquals(c, piece) && c is not Client.Script.AudioWidget)
                EngineObject.Destroy(c);
        }
        rootComponents.Clear();
        if (t.parent != null)
            t.SetParent(null, false);
        t.position = GameMath.InvalidPoint;
        t.rotation = Quaternion.identity;
        t.localScale = Vector3.one;
        spares.Push(piece);
        return true;
    }

    /// <summary>Forgets every request, the registry's contents and the loop, for tests.</summary>
    public static void ResetForTests()
    {
        queue.Clear();
        pendingIds.Clear();
        spareRequests.Clear();
        Registry.ResetForTests();
        spareRoots.Clear();
        template = null;
        started = false;
    }
}
