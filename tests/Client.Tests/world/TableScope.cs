/*
 * Prepares the static services that table code reads and replaces the model pool with plain lists.
 * A test spawns a record, which adds an entry to Loads, and then calls Answer to hand that load a
 * model or a failure. The pool hooks, registry, config tables and event sink are all static, so
 * only one scope can be in use at a time and Dispose has to clear them. The model builders make
 * objects with the child names that the pieces look up.
 */
using Client.Foundation;
using Client.Resources;
using Client.Script;
using Client.Tests.App;
using Client.Tests.Script;
using Client.World;
using Engine;
using Engine.Rendering;

namespace Client.Tests.World;

/// <summary>
/// A table world for one test: the script scope, model rows, the piece template, the host events recorded, and a
/// pool that holds every model load until the test answers it and records what comes back.
/// </summary>
internal sealed class TableScope : IDisposable
{
    public TableScope()
    {
        // Comes first, because the template below is written into this scope's content folder.
        Script = new ScriptScope();
        ChessEntitySpawnQueue.ResetForTests();
        // The callback is stored and not called, so a piece stays without its model until Answer.
        // This lets a test act while a load is pending.
        ModelResolver.PoolLoad = (path, callback, _, _, _, _, _) => Loads.Add((path, callback));
        ModelResolver.PoolUnload = (path, callback) => Withdrawn.Add((path, callback));
        ModelResolver.PoolReturn = obj => Returned.Add(obj);
        // The repository's own template is copied, so pieces are built from its real layout while
        // a test may delete the copy.
        Script.App.WriteResource("prefab/roleTemp.prefab",
            File.ReadAllText(Path.Combine(AppScope.RepoRoot(), "content", "prefab", "roleTemp.prefab")));
        // Skin 4 is what Record uses by default, 1 is the desk, and 7 is there for a change to
        // another model.
        Rows(new ModelInfo { ID = 1, Model = "Desk", Scale = 1, width = 1.6f, height = 0.2f, volume = 0.1f },
            new ModelInfo { ID = 4, Model = "Mahjong", Scale = 2, width = 0.3f, height = 0.4f, volume = 0.2f, effectScale = 1.5f },
            new ModelInfo { ID = 7, Model = "Other", Scale = 1, width = 1, height = 1, volume = 1 });
        Configs(("mahjong", "model/mahjong"), ("desk", "model/desk"), ("other", "model/other"));
        // A sink that is still registered has to go before this scope's recorder takes over.
        ScriptEventBridge.Release();
        ScriptEventBridge.Register(Events);
    }

    public ScriptScope Script { get; }

    public RecordingSink Events { get; } = new();

    /// <summary>
    /// In order of request. Answering does not remove an entry, so an index stays valid for the
    /// whole test.
    /// </summary>
    public List<(string Path, PoolObjectCallback Callback)> Loads { get; } = [];

    public List<(string Path, PoolObjectCallback Callback)> Withdrawn { get; } = [];

    public List<SceneObject?> Returned { get; } = [];

    public static TableEntityRegistry Registry => ChessEntitySpawnQueue.Registry;

    /// <summary>
    /// Rows are keyed by the id as text. An id that is already present is overwritten, so a test
    /// can call this again to change a row.
    /// </summary>
    public static void Rows(params ModelInfo[] rows)
    {
        var table = Table(typeof(ModelInfo));
        foreach (ModelInfo row in rows)
            table[row.ID.ToString(System.Globalization.CultureInfo.InvariantCulture)] = row;
    }

    public static void Configs(params (string Id, string Path)[] rows)
    {
        var table = Table(typeof(ModelConfig));
        foreach ((string id, string path) in rows)
            table[id] = new ModelConfig { Id = id, ResPath = path };
    }

    /// <summary>
    /// Finds the manager's table under the type's full name, or creates and stores an empty one.
    /// Rows written here are therefore in place without a config file being loaded.
    /// </summary>
    private static Dictionary<string, ConfBase?> Table(Type type)
    {
        string name = type.FullName!;
        if (!ConfMgr.Instance._configData.TryGetValue(name, out var table))
            ConfMgr.Instance._configData[name] = table = [];
        return table;
    }

    /// <summary>A record of the kind, registered and spawned at once (the spawn queue's own build step).</summary>
    public static ChessData Record(int id, int type = 3, int skin = 4, int owner = 0) =>
        new() { id = id, type = type, skinId = skin, ownerPos = owner };

    public ChessBase Spawn(ChessData data, Action<long>? created = null)
    {
        // Goes straight to the build step, so no frame has to pass. The piece returned is
        // registered, but its model load is still waiting in Loads.
        ChessEntitySpawnQueue.Spawn(data, created);
        return Registry.GetEntity(data.id)!;
    }

    /// <summary>Answers load i with the object (null: the load failed).</summary>
    public void Answer(int i, SceneObject? model) => Loads[i].Callback(Loads[i].Path, model != null, model);

    /// <summary>
    /// A tile model as content makes one: the face renderer "mahjong" (first material), the corner "SanJiao_Lai",
    /// a particle system of start size 2 and an anchor.
    /// </summary>
    public static SceneObject TileModel(string name = "tile")
    {
        var model = new SceneObject(name);
        Part(model, "mahjong", "face", "body");
        Part(model, "SanJiao_Lai", "corner");
        var fx = new SceneObject("fx");
        fx.transform.SetParent(model.transform, false);
        fx.AddComponent<ParticleSystem>().main.startSizeMultiplier = 2f;
        new SceneObject("HeadAnchor").transform.SetParent(model.transform, false);
        return model;
    }

    /// <summary>
    /// A new material for each name, so changing one renderer's material cannot show up on another.
    /// </summary>
    public static MeshRenderer Part(SceneObject model, string name, params string[] materials)
    {
        var part = new SceneObject(name);
        part.transform.SetParent(model.transform, false);
        part.AddComponent<MeshFilter>();
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.sharedMaterials = materials.Select(m => new Material(Shader.Find("Diffuse")) { name = m }).ToArray();
        return renderer;
    }

    /// <summary>A desk model with the children the desk looks up.</summary>
    public static SceneObject DeskModel(bool withText = true)
    {
        var model = new SceneObject("desk");
        Part(model, "MJ_Table_Desktop_Wall", "felt");
        Part(model, "MJ_Table_Base", "wood");
        // The small height is the strip's resting place, which it must return to after a raise.
        Part(model, "strip", "strip").transform.localPosition = new Vector3(0f, 0.004f, 0f);
        var container = new SceneObject("container");
        container.transform.SetParent(model.transform, false);
        if (withText)
        {
            var text = new SceneObject("cutDownText");
            text.transform.SetParent(container.transform, false);
            text.AddComponent<TextMesh>();
        }
        var detail = new SceneObject("playDetail");
        detail.transform.SetParent(container.transform, false);
        detail.AddComponent<SpriteRenderer>();
        var direction = new SceneObject("direction");
        direction.transform.SetParent(model.transform, false);
        // The children count from 0, whereas the desk's direction numbers count from 1.
        for (int n = 0; n < 4; n++)
            Part(direction, "dir" + n, "arrow");
        return model;
    }

    public void Dispose()
    {
        // The static state is cleared while the script scope still exists; that scope was created
        // first and goes last.
        ScriptEventBridge.Release();
        ChessEntitySpawnQueue.ResetForTests();
        ModelResolver.ResetForTests();
        ConfMgr.Release();
        Script.Dispose();
    }
}
