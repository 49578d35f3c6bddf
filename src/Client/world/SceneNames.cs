/*
 * Holds scene names as compile-time constants, so assemblies that use them must be rebuilt when a
 * value changes.
 */
namespace Client.World;

/// <summary>The tag, layer and object names of the game scene.</summary>
public static class SceneNames
{
    /// <summary>
    /// GameLayers spells "Role", "Ground" and "GroundMask" as its own literals, so renaming one
    /// means editing both classes.
    /// </summary>
    public const string Role = "Role";
    public const string Ground = "Ground";
    public const string GroundMask = "GroundMask";
    public const string Camera2D = "Camera2D";
    public const string MainCamera = "MainCamera";
    public const string MainUI = "MainUI";
    public const string MapModel = "MapModel";
    public const string MainPlayer = "MainPlayer";
    public const string MapNav = "MapNav";
    public const string MapEffect = "MapEffect";
    public const string MapTrigger = "MapTrigger";
    /// <summary>
    /// Lower case here, unlike most names around it; C# string equality is case-sensitive.
    /// </summary>
    public const string Light = "light";
    public const string LightCamera = "lightcamera";
    public const string DoNotExport = "DoNotExport";
    public const string StoryCamera = "StoryCamera";
    public const string Navmesh = "Navmesh";
    public const string CreateRoleTag = "CreateRoleTag";
}
