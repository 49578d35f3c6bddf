using Client.Foundation;
using Client.Resources;
using Client.Script;
using Engine;
using OrvJson;
using Tween;

namespace Client.World;

/// <summary>
/// Raises air walls (a box collider on "AirWallMask" with a decorative model) out of the ground from an air-wall
/// file, and sinks and hides them again. The walls live under the top-level "AirWallRoot".
/// </summary>
public static class AirWallBuilder
{
    public const string RootName = "AirWallRoot";
    public const string Folder = "data/airwall/";
    public const string EmptyModelMessage = "空气墙预制体名为空，请检查导出配置...";

    private const float RiseSeconds = 1.5f;

    /// <summary>How far a wall is lowered out of sight.</summary>
    public static float SinkDepth = 6f;

    // The pooled models put under walls, given back to the pool when their walls go.
    private static readonly List<SceneObject> s_models = [];

    // The walls sinking now: a show stops their sink and raises them again.
    private static readonly HashSet<Transform> s_sinking = [];

    /// <summary>The group of the last file that loaded; null before.</summary>
    public static AirWallGroup? Current { get; private set; }

    public static void Load(string name)
    {
        string? text = SceneFiles.Read(Folder, name, "AirWallBuilder.Load");
        if (text == null)
            return;
        try
        {
            Current = Json.ToObject<AirWallGroup>(text);
            GiveModelsBack();
            s_sinking.Clear();
            SceneFiles.ReplaceRoot(RootName);
        }
        catch (Exception e)
        {
            EngineLog.LogError(e.ToString());
        }
    }

    public static AirWallItemConfig? Find(int id) => Current?.items?.FirstOrDefault(i => i != null && i.id == id);

    /// <summary>
    /// Raises the wall. A wall already up stays; a wall hidden or sinking is raised again from where it is (its sink
    /// stopped), so a hide-and-show cycle keeps one wall object and one model.
    /// </summary>
    public static void Show(int id)
    {
        SceneObject? root = SceneObject.Find(RootName);
        AirWallItemConfig? item = Find(id);
        if (root == null || item == null)
            return;
        var goal = new Vector3(item.x, item.y, item.z);
        if (root.transform.Find(ItemName(id)) is { } existing)
        {
            if (existing.sceneObject.activeSelf && !s_sinking.Contains(existing))
                return;
            Tweens.Kill(existing);
            s_sinking.Remove(existing);
            existing.sceneObject.SetActive(true);
            Rise(existing, goal);
            return;
        }
        var wall = new SceneObject(ItemName(id));
        wall.transform.SetParent(root.transform, false);
        wall.transform.position = goal;
        wall.transform.eulerAngles = new Vector3(0f, item.angle, 0f);
        wall.transform.localScale = new Vector3(item.scaleX, item.scaleY, item.scaleZ);
        wall.AddComponent<BoxCollider>().size = new Vector3(item.sizeX, item.sizeY, item.sizeZ);
        GameLayers.SetLayerRecursively(wall, GameLayers.AirWallMask);
        LoadWallModel(item.model, wall);
        wall.SetActive(true);
        wall.transform.localPosition = new Vector3(item.x, item.y - SinkDepth, item.z);
        Rise(wall.transform, goal);
    }

    public static void Hide(int id)
    {
        AirWallItemConfig? item = Find(id);
        SceneObject? wall = SceneObject.Find("/" + RootName + "/" + ItemName(id));
        if (item == null || wall == null)
            return;
        Tweens.Kill(wall.transform);
        s_sinking.Add(wall.transform);
        OrvTweenCSToLua.MoveToHasHand(wall.transform, new Vector3(item.x, item.y - SinkDepth, item.z), RiseSeconds, 1, false,
            _ =>
            {
                s_sinking.Remove(wall.transform);
                if (wall != null)
                    wall.SetActive(false);
            }, null);
    }

    /// <summary>Destroys the walls under the root and gives their models back to the pool; the root stays.</summary>
    public static void Clear()
    {
        SceneObject? root = SceneObject.Find("/" + RootName + "/");
        GiveModelsBack();
        if (root == null)
            return;
        foreach (Transform child in root.transform.Cast<Transform>().ToArray())
            EngineObject.Destroy(child.sceneObject);
    }

    public static void LoadWallModel(StringPair? node, SceneObject item)
    {
        if (string.IsNullOrEmpty(node?.modelName))
        {
            EngineLog.LogError(EmptyModelMessage);
            return;
        }
        string modelName = node.modelName;
        ModelResolver.Load(modelName, (_, _, obj) =>
        {
            if (obj == null)
            {
                EngineLog.LogError("AirWallBuilder: the wall model \"" + modelName + "\" came without an object");
                return;
            }
            if (item == null)
            {
                // The wall went (a new file replaced the root) while its model was loading.
                ModelResolver.PoolReturn(obj);
                return;
            }
            obj.name = node.name ?? "";
            obj.transform.SetParent(item.transform, false);
            s_models.Add(obj);
        }, false, PoolPolicy.None, PoolResKind.None, 1, 1);
    }

    private static string ItemName(int id) => "AirWallItem" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static void Rise(Transform wall, Vector3 goal) =>
        OrvTweenCSToLua.MoveToHasHand(wall, goal, RiseSeconds, 1, false, _ => { }, null);

    private static void GiveModelsBack()
    {
        foreach (SceneObject model in s_models)
        {
            if (model != null)
                ModelResolver.PoolReturn(model);
        }
        s_models.Clear();
    }

    internal static void ResetForTests()
    {
        Current = null;
        s_models.Clear();
        s_sinking.Clear();
        SinkDepth = 6f;
    }
}
