using Engine;

namespace Client.World;

/// <summary>
/// The game scene's named layers, resolved to layer indices on first use (-1 for a name the project does not
/// define), the pairs of layers physics never collides, and the layer setter pieces, parts and walls go through.
/// </summary>
public static class GameLayers
{
    public static readonly int Default = LayerMask.NameToLayer("Default");
    public static readonly int TransparentFX = LayerMask.NameToLayer("TransparentFX");
    public static readonly int Role = LayerMask.NameToLayer("Role");
    public static readonly int MainRole = LayerMask.NameToLayer("MainRole");
    public static readonly int UI = LayerMask.NameToLayer("UI");
    public static readonly int Ground = LayerMask.NameToLayer("Ground");
    public static readonly int GroundMask = LayerMask.NameToLayer("GroundMask");
    public static readonly int BlockCameraMask = LayerMask.NameToLayer("BlockCameraMask");
    public static readonly int BlockWallMask = LayerMask.NameToLayer("BlockWallMask");
    public static readonly int Teleporter = LayerMask.NameToLayer("Teleporter");
    public static readonly int Drop = LayerMask.NameToLayer("Drop");
    public static readonly int Title = LayerMask.NameToLayer("Title");
    public static readonly int Npc = LayerMask.NameToLayer("Npc");
    public static readonly int Trap = LayerMask.NameToLayer("Trap");
    public static readonly int CGRole = LayerMask.NameToLayer("CGRole");
    public static readonly int OcclusionMask = LayerMask.NameToLayer("OcclusionMask");
    public static readonly int SceneEffectMask = LayerMask.NameToLayer("SceneEffectMask");
    public static readonly int AirWallMask = LayerMask.NameToLayer("AirWallMask");
    public static readonly int TransparentFXNpc = LayerMask.NameToLayer("TransparentFXNpc");
    public static readonly int NoMainCamera = LayerMask.NameToLayer("NoMainCamera");

    // Each row: a layer and the layers it passes through, applied in this order.
    private static readonly (string Layer, string[] Ignores)[] IgnorePairs =
    [
        ("Default", ["Default", "Role", "Ground", "GroundMask", "BlockCameraMask", "BlockWallMask", "UI", "MainRole", "TransparentFX", "AirWallMask"]),
        ("Drop", ["Drop"]),
        ("Role", ["TransparentFXNpc", "Role", "Drop", "GroundMask", "BlockCameraMask", "OcclusionMask", "UI"]),
        ("MainRole", ["TransparentFXNpc", "Role", "Drop", "BlockCameraMask", "GroundMask", "OcclusionMask", "UI"]),
        ("CGRole", ["GroundMask"]),
        ("TransparentFX", ["TransparentFX"]),
        ("BlockCameraMask", ["BlockWallMask", "GroundMask"]),
        ("BlockWallMask", ["BlockWallMask", "GroundMask"]),
        ("Ground", ["Ground", "BlockWallMask", "BlockCameraMask"]),
        ("Trap", ["Trap"]),
        ("AirWallMask", ["GroundMask"]),
    ];

    /// <summary>Tells physics to ignore collisions between each listed pair; all other pairs collide.</summary>
    public static void SetupCollisionMatrix()
    {
        foreach ((string layer, string[] ignores) in IgnorePairs)
        {
            int a = LayerMask.NameToLayer(layer);
            foreach (string other in ignores)
            {
                int b = LayerMask.NameToLayer(other);
                if (a < 0 || b < 0)
                {
                    EngineLog.LogError("GameLayers: no layer is named \"" + (a < 0 ? layer : other) + "\"");
                    continue;
                }
                Physics.IgnoreLayerCollision(a, b, true);
            }
        }
    }

    /// <summary>
    /// Puts the object and every descendant on the layer, except that an object on "TransparentFX" or "Title"
    /// keeps its own layer (its children are still visited).
    /// </summary>
    public static void SetLayerRecursively(SceneObject? obj, int layer)
    {
        if (obj is null || layer < 0 || layer > 31)
            return;
        SetLayer(obj.transform, layer, LayerMask.NameToLayer("TransparentFX"), LayerMask.NameToLayer("Title"));
    }

    private static void SetLayer(Transform t, int layer, int keepA, int keepB)
    {
        int current = t.sceneObject.layer;
        if (current != keepA && current != keepB)
            t.sceneObject.layer = layer;
        for (int i = 0; i < t.childCount; i++)
            SetLayer(t.GetChild(i), layer, keepA, keepB);
    }
}
