/*
 * Checks the sprite lookup of AltasMap, by position and by name, and the atlas pool that is built
 * on top of it. The pool takes a UI bundle's record, finds the map on its main object and locks
 * the cached atlas bundle which that map names. Log lines captured by UiScope show the problems
 * that are only logged.
 */
using Client.Resources;
using Engine;
using Engine.Rendering;

namespace Client.Tests.UI;

[Collection("Engine")]
public sealed class AltasMapTests
{
    private static Sprite Named(string name)
    {
        var sprite = Sprite.Create(new Texture2D(2, 2), new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f))!;
        sprite.name = name;
        return sprite;
    }

    [Fact]
    public void LooksUpByPositionAndLowerCaseNameAndKeepsTheFirstOfTwoNamesThatDifferInCase()
    {
        using var scope = new UiScope();
        var map = new SceneObject("atlas").AddComponent<AltasMap>();
        Sprite a = Named("Coin"), b = Named("coin"), c = Named("Gem");
        map.AltasName = "coins";
        // The empty slot keeps its position, so index 2 is the second coin. By name both coins
        // become "coin", and the first one stays while the clash is logged.
        map.Sprites = [a, null, b, c];
        Assert.Null(map.GetSprite(-1));
        Assert.Null(map.GetSprite(4));
        Assert.Same(b, map.GetSprite(2));
        Assert.Same(a, map.GetSprite("coin"));
        Assert.Same(c, map.GetSprite("gem"));
        // Names are lowered when they are stored but not when they are asked for, so callers must
        // pass lower case.
        Assert.Null(map.GetSprite("Gem"));
        Assert.Equal("coins", map.GetAltasName());
        Assert.Single(scope.Logs, l => l.StartsWith("Error coin  ", StringComparison.Ordinal));
        // A repeated call does not index the sprites again, or the clash would be logged twice.
        map.Initlize();
        Assert.Single(scope.Logs, l => l.StartsWith("Error coin  ", StringComparison.Ordinal));
        Assert.Null(AltasMap.GetAltasMap(null));
    }

    [Fact]
    public void AnAtlasPoolPinsTheAtlasBundleItsMapNamesAndLogsAMainObjectWithoutAMap()
    {
        using var scope = new UiScope();
        OrvUI.UIPluginFactory.SetCreator(UIPluginCreator.Instance);
        var atlas = new BundleRecord("altas/coins", new object());
        // The atlas bundle has to be in the cache before SetRecord, which looks it up by the map's
        // atlas name.
        BundleCache.Instance.Add(atlas);
        var main = new SceneObject("CoinsMain");
        var map = main.AddComponent<AltasMap>();
        map.AltasName = "coins";
        map.Sprites = [Named("Gold")];

        var pool = Assert.IsType<AtlasDependencyLoader>(Client.App.AppServices.Ui.NewAtlasPool());
        var record = new BundleRecord("ui/coins", main);
        pool.SetRecord(record);
        Assert.Same(record, pool.Record);
        Assert.True(atlas.Locked);
        // The largest possible last use keeps the pinned bundle from ever counting as old.
        Assert.Equal(double.MaxValue, atlas.LastUse);
        Assert.Same(map.Sprites[0], pool.GetAsset("gold"));

        var bare = new AtlasDependencyLoader();
        Assert.Null(bare.GetAsset("gold"));
        // A main object without a map is only logged, with the bundle's name.
        bare.SetRecord(new BundleRecord("ui/plain", new SceneObject("plain")));
        Assert.Contains(scope.Logs, l => l == "Error RES - ui/plain 图集映射找不到!!!!!!!!!!!!!");
    }
}
