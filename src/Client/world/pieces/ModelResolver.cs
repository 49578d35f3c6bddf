using Client.Foundation;
using Client.Resources;

namespace Client.World;

/// <summary>Model names to resource paths (the <see cref="ModelConfig"/> table) and their pooled loads.</summary>
public static class ModelResolver
{
    /// <summary>The resource path of a model name (looked up in lower case); null without a row.</summary>
    public static string? ResPath(string? name)
    {
        string key = (name ?? "").ToLowerInvariant();
        return ConfMgr.Get<ModelConfig>(key) is { ResPath: { Length: > 0 } path } ? path : null;
    }

    /// <summary>Hands the model's resource path to the pool; without a row the callback gets a failure at once.</summary>
    public static void Load(string? name, PoolObjectCallback callback, bool keep, PoolPolicy policy, PoolResKind kind,
        int liveMinutes, int preload)
    {
        string key = (name ?? "").ToLowerInvariant();
        if (ResPath(key) is not { } path)
        {
            callback(key, false, null);
            return;
        }
        PoolService.Load(path, callback, keep, policy, kind, liveMinutes, preload);
    }

    /// <summary>Drops the pending pooled load of that callback.</summary>
    public static void Unload(string? name, PoolObjectCallback callback)
    {
        if (ResPath(name) is { } path)
            PoolService.UnLoad(path, callback);
    }
}

/// <summary>Model rows (<see cref="ModelInfo"/>) to their pooled model loads.</summary>
public static class ModelLoader
{
    /// <summary>Loads the row's model with the pieces' pool settings; a missing row or name fails at once.</summary>
    public static void Load(int modelId, PoolObjectCallback callback)
    {
        if (ConfMgr.Get<ModelInfo>(modelId) is { Model: { Length: > 0 } model })
            ModelResolver.Load(model, callback, false, PoolPolicy.UseTime, PoolResKind.Model, 10, 1);
        else
            callback(modelId.ToString(System.Globalization.CultureInfo.InvariantCulture), false, null);
    }

    public static void Unload(int modelId, PoolObjectCallback callback)
    {
        if (ConfMgr.Get<ModelInfo>(modelId) is { } row)
            ModelResolver.Unload(row.Model, callback);
    }
}
