/*
 * Builds a small bundle manifest in code, passes it through ToJson and FromJson, and checks
 * dependency walks, listings and refusals on the result. The sample graph has a cycle and a shared
 * dependency, which the expected lists rely on.
 */
using Engine.Assets;

namespace Engine.Tests.Assets;

public sealed class AssetBundleManifestTests
{
    static AssetBundleManifest Sample()
    {
        var manifest = new AssetBundleManifest();
        // shader/common is reached both directly and through ui/table, and ui/table and
        // altas/cards depend on each other.
        manifest.Add("scenemap/room1/room1", ["ui/table", "shader/common"]);
        manifest.Add("ui/table", ["altas/cards", "font/main", "shader/common"]);
        manifest.Add("altas/cards", ["ui/table"]);
        manifest.Add("font/main", []);
        manifest.Add("shader/common", []);
        return manifest;
    }

    /// <summary>
    /// From room1 the walk enters ui/table, then altas/cards, whose way back is already visited,
    /// then font/main and shader/common; the second shader/common is skipped. Starting at
    /// altas/cards, the cycle does not add the start itself.
    /// </summary>
    [Theory]
    [InlineData("scenemap/room1/room1", "ui/table,altas/cards,font/main,shader/common")]
    [InlineData("altas/cards", "ui/table,font/main,shader/common")]
    [InlineData("font/main", "")]
    [InlineData("unknown", "")]
    public void AllDependenciesWalkDepthFirstOnceEachAndSurviveCycles(string bundle, string expected)
    {
        var manifest = AssetBundleManifest.FromJson(Sample().ToJson());
        Assert.Equal(expected, string.Join(",", manifest.GetAllDependencies(bundle)));
    }

    [Fact]
    public void BundlesAreListedSortedAndDirectDependenciesKeptInOrder()
    {
        var manifest = AssetBundleManifest.FromJson(Sample().ToJson());
        Assert.Equal(["altas/cards", "font/main", "scenemap/room1/room1", "shader/common", "ui/table"], manifest.GetAllAssetBundles());
        Assert.Equal(["altas/cards", "font/main", "shader/common"], manifest.GetDirectDependencies("ui/table"));
        Assert.Equal(Sample().ToJson(), manifest.ToJson());
    }

    /// <summary>
    /// Wrong shapes, a foreign format name, a number as dependency and deep nesting must all
    /// surface as InvalidDataException, not as a JSON parser error.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("{\"format\":\"prefab\",\"version\":1,\"bundles\":{}}")]
    [InlineData("{\"format\":\"manifest\",\"version\":1,\"bundles\":{\"a\":[1]}}")]
    [InlineData("{\"format\":\"manifest\",\"version\":1,\"bundles\":{\"a\":[[[[[[[[[[\"x\"]]]]]]]]]]}}")]
    public void TextThatIsNotAManifestIsRefused(string json) =>
        Assert.Throws<InvalidDataException>(() => AssetBundleManifest.FromJson(json));
}
