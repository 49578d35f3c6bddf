using Client.Resources;
using Client.Tests.Resources;
using Engine;
using Engine.Assets;
using Skeleton;

namespace Client.Tests.UI;

/// <summary>
/// The sample figure as the content builder ships it (bundle "skeleton/figure"): a looping 1.2 s "idle" and a 1 s
/// "wave", crossfading over 0.2 s.
/// </summary>
internal static class SkeletonSample
{
    public static SkeletonData Load()
    {
        string file = Path.Combine(ShippedContent.Install(), AssetNameCodec.EncodePath("skeleton/figure"));
        AssetBundle bundle = AssetBundle.LoadFromFile(file) ?? throw new InvalidOperationException("no bundle at " + file);
        try
        {
            return SkeletonAsset.Load(bundle, "figure") ?? throw new InvalidOperationException("the sample does not load");
        }
        finally
        {
            bundle.Unload(false);
        }
    }

    /// <summary>A UI object drawing the sample.</summary>
    public static SkeletonGraphic Figure(string name = "figure")
    {
        var graphic = new SceneObject(name).AddComponent<SkeletonGraphic>();
        graphic.Initialize(Load());
        return graphic;
    }
}
