using Engine;
using Engine.Rendering;

namespace Scene;

/// <summary>The configuration of one exported scene map: environment, light maps, placed objects, points and triggers.</summary>
public class SceneConfig
{
    public string sceneName = "";
    public EnvironmentConfig? environmen;
    public List<LightMapInfo>? lightmaps;
    public List<SceneObjData>? objs;
    public int prefabCount;
    public List<MapNavData>? navs;
    public List<MapTrigger>? triggers;
    public List<MapTransObjData>? effects;
}

/// <summary>A scene's sky box, ambient light and fog.</summary>
public class EnvironmentConfig
{
    public string? skyBox;
    public Color ambientColor;
    public float ambientIntensity;
    public bool needFog;
    public Color fogColor;
    public string? fogModeIndex;
    public float fogDensity;
    public float fogStart;
    public float fogEnd;
}

/// <summary>One light map: the far and near texture names, their paths and the loaded textures.</summary>
public class LightMapInfo
{
    public int index;
    public string? farName;
    public string? farPath;
    public string? nearName;
    public string? nearPath;
    public Texture? _farTex;
    public Texture? _nearTex;

    public void SetFarTex(Texture? t) => _farTex = t;

    public void SetNearTex(Texture? t) => _nearTex = t;

    public Texture? GetFarTex() => _farTex;

    public Texture? GetNearTex() => _nearTex;
}

/// <summary>A placed object of the scene and its instance once made.</summary>
public class SceneObjData : PlacedObject
{
    public string? name;
    public string? prefabName;
    public string? prefabPath;
    public int index;
    public Vector4 offset;
    public Vector3 pos;
    public Vector3 rota;
    public Vector3 scale;
}

/// <summary>A navigation point.</summary>
public class MapNavData : PlacedObject
{
    public int ind;
    public string name = "";
    public string prefabPath = "";
    public Vector3 pos;
    public Vector3 rota;
    public Vector3 scale;
}

/// <summary>An effect object of the scene.</summary>
public class MapTransObjData : PlacedObject
{
    public string? name;
    public Vector3 pos;
    public Vector3 rota;
    public Vector3 scale;
    public int index;
}

/// <summary>A record of the map with the object made for it; a destroyed object reads as missing.</summary>
public abstract class PlacedObject
{
    public SceneObject? _obj;

    public void SetObj(SceneObject? go) => _obj = go;

    public SceneObject? GetObj() => _obj == null ? null : _obj;
}

/// <summary>A trigger point: an entrance or an exit.</summary>
public class MapTrigger
{
    public int index;
    public Vector3 pos;
    public int type;
}

/// <summary>The kinds of trigger point.</summary>
public static class MapTriggerType
{
    public const int ENTANCE = 1;
    public const int EXIT = 2;
}

/// <summary>An object template by name and path.</summary>
public class SceneObjPrefabData
{
    public string name = "";
    public string path = "";
    public SceneObject? obj;
}

/// <summary>Holds the configuration of the current scene.</summary>
public sealed class SceneDataModel
{
    private static SceneDataModel? _instance;
    private SceneConfig? _sceneInfo;

    public static SceneDataModel Instance => _instance ??= new SceneDataModel();

    public SceneConfig? sceneInfo
    {
        get => _sceneInfo;
        set => _sceneInfo = value;
    }
}
