/*
 * Checks which uploaded textures a sweep by AssetTracker.UnloadUnusedAssets frees and which it
 * keeps. Each test writes and loads a fresh bundle through Load, puts textures on the headless
 * backend through Uploaded, and hangs some of them on components of scene objects. From then on
 * isUploaded tells a kept texture from a freed one. Tests that expect the sweep to free something
 * call Unload(false) on the bundle first, because a loaded bundle keeps its assets alive.
 */
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.Assets;

[Collection("Engine")]
public sealed class AssetTrackerTests : EngineTestBase
{
    readonly BundleFixture _files = new();
    readonly HeadlessBackend _backend = new();

    public override void Dispose()
    {
        // Goes before the base teardown: it unloads the bundles still open, then deletes their
        // folder.
        _files.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Holds a texture only indirectly, through a material in a field of a test-defined behaviour,
    /// so the sweep has to follow that field and then the material.
    /// </summary>
    sealed class Glow : Behaviour
    {
        public Material? material;
    }

    /// <summary>
    /// Assets are asked for without their extension, so "fx" names both a texture and a material
    /// and the type argument picks one. The material refers to the texture by that same name.
    /// </summary>
    AssetBundle Load()
    {
        var path = _files.Write("art.bundle", new AssetBundleWriter()
            .Add("shown.png", AssetKind.Texture, BundleFixture.Png(2, 2, new Color32(1, 2, 3, 255)))
            .Add("spare.png", AssetKind.Texture, BundleFixture.Png(2, 2, new Color32(4, 5, 6, 255)))
            .Add("icon.png", AssetKind.Texture, BundleFixture.Png(2, 2, new Color32(7, 8, 9, 255)))
            .Add("fx.png", AssetKind.Texture, BundleFixture.Png(2, 2, new Color32(9, 9, 9, 255)))
            .AddText("fx.mat", AssetKind.Material, "{\"shader\":\"Diffuse\",\"textures\":{\"_MainTex\":\"fx\"}}")
            .AddText("a.prefab", AssetKind.Prefab, BundleFixture.PrefabJson("A")));
        return AssetBundle.LoadFromFile(path)!;
    }

    Texture2D Uploaded(AssetBundle bundle, string name)
    {
        var texture = bundle.LoadAsset<Texture2D>(name)!;
        _backend.UploadTexture(texture);
        // Without this check, a later false could mean the texture was never uploaded rather than
        // freed.
        Assert.True(texture.isUploaded);
        return texture;
    }

    [Fact]
    public void ATextureShownByTenImagesStaysUntilTheLastLetsGo()
    {
        var bundle = Load();
        var shown = Uploaded(bundle, "shown");
        var spare = Uploaded(bundle, "spare");
        var images = Enumerable.Range(0, 10).Select(i =>
        {
            var image = new SceneObject("image" + i).AddComponent<RawImage>();
            image.texture = shown;
            return image;
        }).ToList();

        bundle.Unload(false);
        // Only spare counts: shown is held by the images, and icon and fx were never loaded from
        // the bundle.
        Assert.Equal(1, AssetTracker.UnloadUnusedAssets());
        Assert.False(spare.isUploaded);
        Assert.True(shown.isUploaded);

        // Nine of the ten holders go, and one remaining reference must be enough. DestroyImmediate
        // removes them without waiting for a frame.
        foreach (var image in images.Take(9))
            EngineObject.DestroyImmediate(image.sceneObject);
        Assert.Equal(0, AssetTracker.UnloadUnusedAssets());
        Assert.True(shown.isUploaded);

        EngineObject.DestroyImmediate(images[9].sceneObject);
        Assert.Equal(1, AssetTracker.UnloadUnusedAssets());
        Assert.False(shown.isUploaded);
        Assert.Equal(0, AssetTracker.orphanCount);
    }

    [Fact]
    public void TexturesReachedThroughSpritesAndMaterialsAreKept()
    {
        var bundle = Load();
        var icon = Uploaded(bundle, "icon");
        var fx = Uploaded(bundle, "fx");
        var holder = new SceneObject("holder");
        // The sprite comes from the same icon.png entry as the texture, so the image reaches the
        // texture only through its sprite.
        holder.AddComponent<Image>().sprite = bundle.LoadAsset<Sprite>("icon");
        holder.AddComponent<Glow>().material = bundle.LoadAsset<Material>("fx");

        bundle.Unload(false);
        AssetTracker.UnloadUnusedAssets();
        Assert.True(icon.isUploaded);
        Assert.True(fx.isUploaded);

        EngineObject.DestroyImmediate(holder);
        AssetTracker.UnloadUnusedAssets();
        Assert.False(icon.isUploaded);
        Assert.False(fx.isUploaded);
    }

    [Fact]
    public void AssetsOfALoadedBundleAreNeverFreedByTheSweep()
    {
        var bundle = Load();
        var spare = Uploaded(bundle, "spare");
        // Nothing in the scene uses spare; the bundle, still loaded, is all that keeps it.
        Assert.Equal(0, AssetTracker.UnloadUnusedAssets());
        Assert.True(spare.isUploaded);
        Assert.Same(spare, bundle.LoadAsset<Texture2D>("spare"));
    }

    [Fact]
    public void UnloadingOneAssetSparesOneInUseAndUnloadAllDestroysTemplatesOnly()
    {
        var bundle = Load();
        var shown = Uploaded(bundle, "shown");
        var spare = Uploaded(bundle, "spare");
        new SceneObject("image").AddComponent<RawImage>().texture = shown;

        // Unloading by name of asset respects use too: shown stays because an image displays it,
        // while spare goes although its bundle is loaded. Loading spare again must then build a
        // new object instead of returning the destroyed one.
        BuiltinResources.Unload(shown);
        BuiltinResources.Unload(spare);
        Assert.True(shown.isUploaded);
        Assert.False(spare.isUploaded);
        Assert.NotSame(spare, bundle.LoadAsset<Texture2D>("spare"));

        var prefab = bundle.LoadAsset<Prefab>("a")!;
        // Unload(true) destroys the prefab template, yet the texture the image still shows keeps
        // its upload.
        bundle.Unload(true);
        Assert.True(prefab.IsDestroyed);
        Assert.True(shown.isUploaded);
    }
}
