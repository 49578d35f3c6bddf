/*
 * Checks UISupport, the static entry point between the UI library and its host, and the plug-in
 * factory beside it. Without host objects the forwarders must answer at once with fallbacks; after
 * UiScope.Start they must reach the loader, whose call list shows the order. The clock test
 * replaces the wall clock and advances the monotonic one separately. The factory test goes from no
 * creator to the application's creator, so its steps depend on their order.
 */
using Client.Resources;
using Engine;
using Engine.Rendering;
using OrvUI;

namespace Client.Tests.UI;

[Collection("Engine")]
public sealed class UISupportTests
{
    [Fact]
    public void WithoutHostObjectsEveryForwarderFallsBackAtOnce()
    {
        // The scope is left unstarted, so no loader or localizer has been handed over.
        using var scope = new UiScope();
        var got = new List<string>();
        // With no localizer the key itself is returned as the text.
        Assert.Equal("hello_key", UISupport.Get("hello_key"));
        UISupport.LoadSprite("gold", "altas/coins", (n, s) => got.Add(n + "/" + (s == null)));
        UISupport.LoadSpriteByWWW("http://127.0.0.1/a.png", (n, s) => got.Add(n + "/" + (s == null)));
        UISupport.LoadModel("model/chair", (p, ok, o) => got.Add(p + "/" + ok + "/" + (o is null)), 1);
        // This overload takes an id and not a sprite name with its bundle. With no configuration
        // loaded it answers without a name, hence the bare "/True".
        UISupport.LoadSprite("gold", (n, s) => got.Add(n + "/" + (s == null)));
        Assert.Equal(["gold/True", "http://127.0.0.1/a.png/True", "model/chair/False/True", "/True"], got);
        Assert.Null(UISupport.LoadFile("altas.json"));
        Assert.Contains(scope.Logs, l => l.Contains("without a resource loader", StringComparison.Ordinal));

        var model = new SceneObject("model");
        // Null is accepted. A real model has no loader to go back to, so it is destroyed, which
        // the frame below lets take effect.
        UISupport.ReleaseModel(null);
        UISupport.ReleaseModel(model);
        scope.Frames(1);
        Assert.True(model.IsDestroyed);
    }

    [Fact]
    public void TheHostObjectsReceiveTheForwardsAndASecondStartKeepsTheFirstAtlasConfiguration()
    {
        using var scope = new UiScope("[{\"id\":\"gold\",\"spriteName\":\"gold\",\"abName\":\"altas/coins\"}]").Start();
        scope.Loader.Files["other.json"] = "[]";
        // The second start names a file that exists, yet it is not read: the call list still holds
        // only the first file.
        UISupport.initilize(null, null, "other.json", scope.Loader);
        Assert.Equal(["LoadFile altas.json"], scope.Loader.Calls);

        var model = new SceneObject("model");
        UISupport.ReleaseModel(model);
        UISupport.LoadModel("model/chair", (_, _, _) => { }, 1);
        UISupport.RemoveCacheSprite("gold", "altas/coins");
        // "other.json" is an empty list, so finding "gold" and its bundle here shows that the
        // first configuration is still in use.
        UISupport.LoadSprite("GOLD", (_, _) => { });
        Assert.Equal(["LoadFile altas.json", "ReleaseModel model", "LoadModel model/chair 1",
            "RemoveCacheSprite gold altas/coins", "LoadSprite gold altas/coins"], scope.Loader.Calls);
        Assert.False(model.IsDestroyed);
    }

    [Fact]
    public void TheClockKeepsLocalEpochValuesButMovesOnlyWithTheMonotonicClock()
    {
        using var scope = new UiScope();
        var wall = new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Local);
        Client.App.AppServices.WallClock = () => wall;
        double first = UISupport.GetNowTime();
        // Subtracting dates ignores their kind, so this counts from 1970 in local time with no
        // shift to UTC.
        Assert.Equal((wall - new DateTime(1970, 1, 1)).TotalMilliseconds, first);
        Assert.Equal(wall, UISupport.LastReading);

        // The device clock jumps back an hour while 250 ms pass: the gap measured is still 250 ms.
        wall = wall.AddHours(-1);
        scope.App.Clock.Advance(0.25);
        // Had the wall clock been read again, the difference would be about minus one hour. Later
        // readings add the monotonic time passed to the first one.
        Assert.Equal(250, UISupport.GetNowTime() - first, 6);
        // One day: 24 x 3600 x 1000 ms.
        Assert.Equal(86_400_000, UISupport.GetTime(new DateTime(1970, 1, 2)));
    }

    [Fact]
    public void TheFactoryAnswersNullUntilACreatorIsSetAndThenAsTheApplicationsCreator()
    {
        using var scope = new UiScope();
        var go = new SceneObject("atlas");
        go.AddComponent<AltasMap>();
        // The object does carry an atlas map, so null here comes from the missing creator and not
        // from a failed search.
        Assert.Null(UIPluginFactory.GetAltasMap(go));
        Assert.Null(UIPluginFactory.GetReservedPlugin(go));
        Assert.Null(UIPluginFactory.GetIgnoreRaycast(go));

        OrvAppLancher.OrvGameLaucher.Run(null, Client.App.AppServices.Ui.PluginCreator, null, null);
        Assert.Same(UIPluginCreator.Instance, UIPluginFactory.Creator);
        Assert.Same(go.GetComponent<AltasMap>(), UIPluginFactory.GetAltasMap(go));
        var bare = new SceneObject("bare");
        // The atlas getter only looks and adds nothing: the next check finds the one component the
        // object started with. The raycast getters further down do add theirs.
        Assert.Null(UIPluginFactory.GetAltasMap(bare));
        Assert.Single(bare.GetComponents<Component>());
        Assert.IsType<NoOpPlugin>(UIPluginFactory.GetReservedPlugin(bare));
        Assert.Null(UIPluginFactory.GetReservedPlugin(null));
        Assert.Null(UIPluginCreator.Instance.GetLogSink());

        // The raycast filters are the object's own components, added once.
        var filtered = new SceneObject("filtered");
        var ignore = UIPluginFactory.GetIgnoreRaycast(filtered);
        Assert.Same(filtered.GetComponent<IgnoreRaycast>(), ignore);
        // A second call must find the component from the first. Adding another would leave two
        // filters on the object.
        Assert.Same(ignore, UIPluginFactory.GetIgnoreRaycast(filtered));
        var drag = UIPluginFactory.GetCanDragAndClick(filtered);
        Assert.Same(filtered.GetComponent<CanDragAndClick>(), drag);
        var custom = UIPluginFactory.GetCustomRaycast(filtered);
        Assert.Same(filtered.GetComponent<CustomRaycast>(), custom);
        Assert.Null(UIPluginFactory.GetIgnoreRaycast(null));

        // A bundle record whose main object carries an atlas map now finds its sprites through it.
        var map = go.GetComponent<AltasMap>()!;
        var sprite = Sprite.Create(new Texture2D(2, 2), new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f))!;
        sprite.name = "Gold";
        map.Sprites = [sprite];
        // The sprite is named "Gold" and asked for as "gold", so the lookup ignores case.
        Assert.Same(sprite, new BundleRecord("ui/coins", go).GetSprite("gold"));
    }
}
