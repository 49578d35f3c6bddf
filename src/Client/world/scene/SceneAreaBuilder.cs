/*
 * Turns a scene-area JSON file into invisible trigger boxes that report to the scripts. Load reads
 * and parses the text, replaces the previous root object, then has Build make one child per area.
 * Each child carries a listener holding the area's tag, which it passes on when a matching
 * collider enters.
 */
using Client.Foundation;
using Engine;
using OrvJson;

namespace Client.World;

/// <summary>Builds the trigger areas of a scene-area file under the top-level "AreaRoot".</summary>
public static class SceneAreaBuilder
{
    public const string RootName = "AreaRoot";
    public const string Folder = "data/scenearea/";

    public static void Load(string name)
    {
        // Null means the name was refused or no file was found; the areas already in place then
        // stay.
        string? text = SceneFiles.Read(Folder, name, "SceneAreaBuilder.Load");
        if (text == null)
            return;
        try
        {
            // Parsing comes before the root is replaced, so malformed JSON throws while the old
            // areas still stand. Text that parses to null does clear them, leaving an empty root.
            FloatTripleList? set = Json.ToObject<FloatTripleList>(text);
            SceneObject root = SceneFiles.ReplaceRoot(RootName);
            if (set == null)
            {
                EngineLog.LogError("SceneAreaBuilder.Load: \"" + name + "\" is not a scene-area file");
                return;
            }
            root.transform.position = new Vector3(set.x, set.y, set.z);
            foreach (SceneAreaItem area in set.areas ?? [])
                Build(root, area);
        }
        catch (Exception e)
        {
            // Areas built before an exception remain under the new root.
            EngineLog.LogError(e.ToString());
        }
    }

    private static void Build(SceneObject root, SceneAreaItem area)
    {
        var obj = new SceneObject("area") { layer = GameLayers.TransparentFX };
        obj.AddComponent<SceneAreaListener>().areaTag = area.areaTag;
        var box = obj.AddComponent<BoxCollider>();
        box.isTrigger = true;
        obj.transform.localPosition = new Vector3(area.x, area.y, area.z);
        box.size = new Vector3(area.sizeX, area.sizeY, area.sizeZ);
        obj.transform.localRotation = Quaternion.Euler(0f, area.angle, 0f);
        // Passing false keeps the local values set above, so they count from the root: root x 10
        // and area x 5 give world x 15.
        obj.transform.SetParent(root.transform, false);
        // Without this the body would fall and carry its trigger away from the placed position.
        obj.GetOrAddComponent<Rigidbody>().useGravity = false;
    }
}

/// <summary>Tells the scripts (host event 916 with the area's tag) when the object of the watched tag enters.</summary>
public sealed class SceneAreaListener : Behaviour
{
    /// <summary>
    /// Compared with the entering object's tag; other colliders are ignored.
    /// </summary>
    public string trigger_tag = "MainPlayer";
    public int areaTag = 1;

    private void OnTriggerEnter(Collider other)
    {
        if (other != null && other.sceneObject.CompareTag(trigger_tag))
            Client.Script.ScriptEventBridge.Notify(916, areaTag);
    }
}

/// <summary>Marks a trigger with an id; entering it does nothing.</summary>
public sealed class SceneTriggerWidget : Behaviour
{
    public int TriggerID;

    private void OnTriggerEnter(Collider other)
    {
    }
}
