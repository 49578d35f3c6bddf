using Client.Resources;
using Engine;

namespace Client.Script;

/// <summary>
/// The scripts' pool facade: pooled scene objects and assets, handed to the pool service unchanged. The policy and
/// resource kind numbers pass on as they come.
/// </summary>
public sealed class OrvPoolCSToLua
{
    /// <summary>A pool of a non-scene-object asset; the resource path is both the bundle name and the asset name.</summary>
    public static void CreateAssetPool(string resUrl, PoolAssetCallback? onLoadObject, bool isBuildIn, int ptype,
        int putype, int userInterval, int initCount) =>
        PoolService.CreatePool(resUrl ?? "", resUrl ?? "", onLoadObject, isBuildIn, (PoolPolicy)ptype, (PoolResKind)putype,
            userInterval, initCount);

    public static void UnAssetLoad(string resurl, PoolAssetCallback? onLoadObject) => PoolService.UnLoad(resurl ?? "", onLoadObject);

    public static void CreatePool(string resurl, PoolObjectCallback? onLoadObject, bool isBuildIn, int ptype, int putype,
        int userInterval, int initCount) =>
        PoolService.CreatePool(resurl ?? "", onLoadObject, isBuildIn, (PoolPolicy)ptype, (PoolResKind)putype, userInterval,
            initCount);

    public static void UnLoad(string resurl, PoolObjectCallback? onLoadObject) => PoolService.UnLoad(resurl ?? "", onLoadObject);

    public static void Load(string resurl, PoolObjectCallback? onLoadObject, bool isBuildIn, int ptype, int putype,
        int userInterval, int initCount) =>
        PoolService.Load(resurl ?? "", onLoadObject, isBuildIn, (PoolPolicy)ptype, (PoolResKind)putype, userInterval, initCount);

    public static void Destroy(SceneObject? obj) => PoolService.Destroy(obj);

    public static void DestroyPool(string resurl) => PoolService.DestroyPool(resurl ?? "");
}
