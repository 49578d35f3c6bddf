using Engine;
using Engine.Assets;
using Engine.Rendering;
using OrvTimer;

namespace Client.Resources;

/// <summary>
/// One loaded asset bundle: the engine's bundle, the assets and sprites taken from it, when it was last used and
/// whether it may be unloaded. Names are compared lower-cased, as every record name is.
/// </summary>
public class BundleRecord
{
    /// <summary>Names holding one of these (ignoring case) are resident: never unloaded by the recycle pass.</summary>
    public static readonly string[] ResidentMarkers =
    [
        "shader/", "font/", "roleiconatlas_map", "skilliconatlas_map", "orvpublicatlas", "itemsiconatlas_map",
        "orvlocaltextatlas_map", "orvgameatlas", "billboardatlas_map",
    ];

    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public BundleRecord(string name)
    {
        Name = name ?? "";
        Resident = IsResidentName(Name);
    }

    public BundleRecord(string name, AssetBundle bundle) : this(name)
    {
        Bundle = bundle;
        LastUse = TimerMgr.GetNowTime();
    }

    /// <summary>A record of a built-in resource: no bundle, the resource as its main asset.</summary>
    public BundleRecord(string name, object mainAsset) : this(name)
    {
        MainAsset = mainAsset;
        LastUse = TimerMgr.GetNowTime();
    }

    public string Name { get; }

    public AssetBundle? Bundle { get; private set; }

    public object? MainAsset { get; private set; }

    public string LoadMessage { get; set; } = "";

    public int KeepTime { get; set; } = 10000;

    public double LastUse { get; private set; }

    public bool Resident { get; }

    public bool Locked { get; set; }

    public Dictionary<string, object> Assets { get; } = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, Sprite> Sprites => _sprites;

    public IAtlasMap? AtlasMap { get; private set; }

    public static bool IsResidentName(string name)
    {
        var lower = name.ToLowerInvariant();
        foreach (var marker in ResidentMarkers)
        {
            if (lower.Contains(marker, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    public void Touch() => LastUse = TimerMgr.GetNowTime();

    /// <summary>Keeps the record until it is used again.</summary>
    public void KeepAlive() => LastUse = double.MaxValue;

    public double IdleTime() => TimerMgr.GetNowTime() - LastUse;

    public bool IsAlive() => Locked || Assets.Count != 0 || TimerMgr.GetNowTime() - LastUse < KeepTime;

    /// <summary>The sprite of that name: through the atlas map of a scene-object main asset, else from the bundle.</summary>
    public virtual Sprite? GetSprite(string name)
    {
        Sprite? sprite;
        if (AtlasMap != null)
        {
            sprite = AtlasMap.GetSprite(name);
        }
        else if (GetMainAsset() is SceneObject or Prefab)
        {
            var root = GetMainAsset() is Prefab prefab ? prefab.root : (SceneObject)GetMainAsset()!;
            AtlasMap = Client.App.AppServices.Ui.FindAtlasMap(root);
            if (AtlasMap == null)
            {
                EngineLog.LogError("RES - " + Name + " 图集映射找不到!!!!!!!!!!!!!");
                return null;
            }

            sprite = AtlasMap.GetSprite(name);
            if (BundleCache.Get("altas/" + AtlasMap.GetAltasName()) is { } atlas)
            {
                atlas.Locked = false;
                atlas.KeepAlive();
            }
        }
        else
        {
            sprite = Bundle?.LoadAsset<Sprite>(name);
        }

        if (sprite == null)
        {
            return null;
        }

        _sprites.TryAdd(name, sprite);
        Touch();
        return sprite;
    }

    /// <summary>Drops and unloads a cached asset; the name is shortened as <see cref="GetAsset"/> stores it.</summary>
    public virtual void UnloadAsset(string name)
    {
        var key = ShortName(name);
        if (Assets.Remove(key, out var asset))
        {
            BuiltinResources.Unload(asset);
        }
    }

    /// <summary>The asset of that (short, lower-cased) name, loaded from the bundle and cached on first request.</summary>
    public virtual object? GetAsset(string name)
    {
        Touch();
        var key = ShortName(name);
        if (!Assets.ContainsKey(key) && Bundle?.LoadAsset(name) is { } loaded)
        {
            Assets[key] = loaded;
        }

        if (Assets.TryGetValue(key, out var asset))
        {
            Touch();
            return asset;
        }

        return null;
    }

    public virtual void UnloadSprite(string name)
    {
        if (_sprites.Remove(name, out var sprite))
        {
            BuiltinResources.Unload(sprite);
        }
    }

    /// <summary>The lower-cased part after the last "/".</summary>
    public virtual string ShortName(string name)
    {
        var lower = (name ?? "").ToLowerInvariant();
        var slash = lower.LastIndexOf('/');
        return slash < 0 ? lower : lower[(slash + 1)..];
    }

    /// <summary>The main asset: given at creation, else the first of the bundle's assets on first request.</summary>
    public virtual object? GetMainAsset()
    {
        if (MainAsset != null || Bundle == null)
        {
            return MainAsset;
        }

        var all = Bundle.LoadAllAssets();
        if (all is { Length: > 0 })
        {
            MainAsset = all[0];
        }
        else
        {
            EngineLog.LogError("allAsset has no asset  allAsset is null " + (all == null ? "True" : "False"));
        }

        Touch();
        return MainAsset;
    }

    /// <summary>Empties the caches and unloads the bundle, leaving the objects already taken from it usable.</summary>
    public void Unload()
    {
        Assets.Clear();
        _sprites.Clear();
        Bundle?.Unload(false);
        Bundle = null;
        MainAsset = null;
    }
}
