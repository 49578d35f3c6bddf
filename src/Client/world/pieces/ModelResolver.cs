using Client.Foundation;
using Client.Resources;

namespace Client.World;

/// <summary>Model names to resource paths (the <see cref="ModelConfig"/> table) and their pooled loads.</summary>
public static class ModelResolver
{
    /// <summary>The pooled load of a resource path (the pool service; tests hold and answer loads themselves).</summary>
    internal static Action<string, PoolObjectCallback, bool, PoolPolicy, PoolResKind, int, int> PoolLoad { get; set; } = PoolService.Load;

    /// <summary>Withdraws a pooled load of that callback.</summary>
    internal static Action<string, PoolObjectCallback> PoolUnload { get; set; } = PoolService.UnLoad;

    /// <summary>Gives a pooled object back to its pool.</summary>
    internal static Action<Engine.SceneObject?> PoolReturn { get; set; } = PoolService.Destroy;

    /// <summary>Puts the pool service back behind the seams.</summary>
    internal static void ResetForTests()
    {
        PoolLoad = PoolService.Load;
        PoolUnload = PoolService.UnLoad;
        PoolReturn = PoolService.Destroy;
    }

    // Model names in lower case, so a warm load looks its row up without making a new string.
    private static readonly Dictionary<string, string> s_lowerNames = new(StringComparer.Ordinal);

    private static string Lower(string? name)
    {
        name ??= "";
        if (s_lowerNames.TryGetValue(name, out string? lower))
            return lower;
        lower = name.ToLowerInvariant();
        if (s_lowerNames.Count < 1024)
            s_lowerNames[name] = lower;
        return lower;
    }

    /// <summary>The resource path of a model name (looked up in lower case); null without a row.</summary>
    public static string? ResPath(string? name)
    {
        string key = Lower(name);
        return ConfMgr.Get<ModelConfig>(key) is { ResPath: { Length: > 0 } path } ? path : null;
    }

    /// <summary>Hands the model's resource path to the pool; without a row the callback gets a failure at once.</summary>
    public static void Load(string? name, PoolObjectCallback callback, bool keep, PoolPolicy policy, PoolResKind kind,
        int liveMinutes, int preload)
    {
        string key = Lower(name);
        if (ResPath(key) is not { } path)
        {
            callback(key, false, null);
            return;
        }
        PoolLoad(path, callback, keep, policy, kind, liveMinutes, preload);
    }

    /// <summary>Drops the pending pooled load of that callback.</summary>
    public static void Unload(string? name, PoolObjectCallback callback)
    {
        if (ResPath(name) is { } path)
            PoolUnload(path, callback);
    }
}
