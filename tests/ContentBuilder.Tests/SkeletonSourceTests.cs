/*
 * Writes a skeleton source folder with two plain pictures, runs only the bundle step on it and
 * reads the packed result back as a client would. The constructor prepares a valid source for each
 * test case, Build runs the step, and the failure cases first spoil one file. Dispose unloads the
 * bundles before it deletes the folder they came from.
 */
using System.Text;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Skeleton;

namespace ContentBuilder.Tests;

/// <summary>The bundle step packing a skeleton source folder into a texture, an atlas and the skeleton text.</summary>
[Collection("Engine")]
public sealed class SkeletonSourceTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "ryl-skeleton-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The attachment names red and blue match the picture files that the constructor writes. The
    /// failure test relies on this when it deletes blue.png.
    /// </summary>
    const string Skeleton = """
        {"bones": [{"name": "root"}, {"name": "tip", "parent": "root", "y": 10}],
         "slots": [{"name": "a", "bone": "root", "attachment": "red"}, {"name": "b", "bone": "tip", "attachment": "blue"}],
         "attachments": {"a": {"red": {}}, "b": {"blue": {}}},
         "animations": {"nod": {"bones": {"tip": {"rotate": [{"time": 0, "angle": 0}, {"time": 1, "angle": 20}]}}}}}
        """;

    string Source => Path.Combine(_root, "content/bundles/fx/toy/toy.skeleton");

    public SkeletonSourceTests()
    {
        // Must come first: it also creates the parent folder that bundle.json goes into, and
        // Picture writes straight into Source.
        Directory.CreateDirectory(Source);
        File.WriteAllText(Path.Combine(_root, "content/bundles/fx/toy/bundle.json"), "{}");
        File.WriteAllText(Path.Combine(Source, "skeleton.json"), Skeleton);
        // The two sizes differ and neither is square, so swapped regions or a swapped width and
        // height show up in the size check.
        Picture("red", 6, 9, new Color32(255, 0, 0, 255));
        Picture("blue", 11, 4, new Color32(0, 0, 255, 255));
    }

    public void Dispose()
    {
        AssetBundle.UnloadAllAssetBundles(false);
        Directory.Delete(_root, true);
    }

    void Picture(string name, int width, int height, Color32 color)
    {
        var texture = new Texture2D(width, height);
        texture.SetPixels32(Enumerable.Repeat(color, width * height).ToArray());
        File.WriteAllBytes(Path.Combine(Source, name + ".png"), texture.EncodeToPNG());
    }

    ContentBuildContext Build() =>
        ContentBuild.Run(Path.Combine(_root, "content"), Path.Combine(_root, "out"), [new BundleStep()]);

    [Fact]
    public void TheSourceBecomesAPackedAtlasAndASkeletonTheClientReads()
    {
        Assert.Empty(Build().Errors);
        AssetBundle bundle = AssetBundle.LoadFromFile(Path.Combine(_root, "out/fx/toy.bundle"))!;
        // Only the packed results may be in the bundle, named after the toy.skeleton folder;
        // skeleton.json and the single pictures must not be.
        Assert.Equal(["toy.atlas", "toy.json", "toy.png"], bundle.GetAllAssetNames().Order(StringComparer.Ordinal));
        SkeletonData data = SkeletonAsset.Load(bundle, "toy")!;
        Assert.NotNull(data.FindAnimation("nod"));

        // Each region keeps its size and its own pixels, and no two overlap.
        var red = data.FindSlot("a")!.GetAttachment("red")!.Region;
        var blue = data.FindSlot("b")!.GetAttachment("blue")!.Region;
        Assert.Equal((6f, 9f, 11f, 4f), (red.rect.width, red.rect.height, blue.rect.width, blue.rect.height));
        Assert.False(red.rect.Overlaps(blue.rect));
        // xMax and yMax lie one past the region, so a region from 0 with width 6 has its last
        // column at 5. Red is sampled at this far corner and blue at its near one, which catches a
        // region shifted either way.
        Assert.Equal(new Color32(255, 0, 0, 255), red.texture.GetPixel32((int)red.rect.xMax - 1, (int)red.rect.yMax - 1));
        Assert.Equal(new Color32(0, 0, 255, 255), blue.texture.GetPixel32((int)blue.rect.x, (int)blue.rect.y));
    }

    [Theory]
    [InlineData("blue.png", null, "no region \"blue\"")]
    [InlineData("skeleton.json", "{\"bones\": []}", "has no bones")]
    [InlineData("notes.txt", "x", "skeleton.json and PNG pictures only")]
    public void ASourceTheClientCouldNotReadFailsTheBuild(string file, string? text, string problem)
    {
        string path = Path.Combine(Source, file);
        // A null text deletes the file; otherwise the file is replaced or added. Encoding.UTF8
        // writes a byte order mark first, so the skeleton.json case reaches its "has no bones"
        // message only if the reader accepts that mark.
        if (text == null)
            File.Delete(path);
        else
            File.WriteAllText(path, text, Encoding.UTF8);
        var errors = Build().Errors;
        // A single error must hold both the problem and the source's name, so two separate
        // messages would not do.
        Assert.Contains(errors, e => e.Contains(problem, StringComparison.Ordinal) && e.Contains("toy.skeleton", StringComparison.Ordinal));
    }
}
