using Client.Foundation;
using Client.Resources;

namespace Client.World;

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
