/*
 * Drives the sprite manager against a fake loader and checks who is answered, with what, and how
 * many uses are counted. A request turns an id into a sprite name and bundle through the
 * configuration, joins the pending task for that sprite or starts a load, and is answered when the
 * loader delivers. Most tests set Deferred to hold answers back, then call Answer to deliver them.
 * The manager is static, so a UiScope must be started before configured requests work.
 */
using Engine;
using Engine.Rendering;
using OrvUI;

namespace Client.Tests.UI;

[Collection("Engine")]
public sealed class UIRYLAltasMgrTests
{
    /// <summary>
    /// "gold" and "coin" name the same sprite, so their requests can share a load. The second
    /// "gold" must lose to the first. "Ruby" is out of reach because requested ids are lowered to
    /// "ruby" before the lookup.
    /// </summary>
    private const string Config = """
        [
          {"id": "gold", "spriteName": "gold", "abName": "altas/coins"},
          {"id": "coin", "spriteName": "gold", "abName": "altas/coins"},
          {"id": "gold", "spriteName": "other", "abName": "altas/x"},
          {"id": "Ruby", "spriteName": "ruby", "abName": "altas/coins"},
          {"id": "gem", "spriteName": "gem", "abName": "altas/coins"},
          {"id": "icon_a", "spriteName": "icon_a", "abName": "altas/icons"}
        ]
        """;

    /// <summary>
    /// The callback belongs to a component, which gives a request an owner that a test can destroy
    /// while it waits.
    /// </summary>
    private static SpriteReceiver Receiver(string name) => new SceneObject(name).AddComponent<SpriteReceiver>();

    [Fact]
    public void RequestsForOneSpriteNameShareOneLoadAndEachDeliveredRequesterCountsAUse()
    {
        using var scope = new UiScope(Config).Start();
        scope.Loader.Add("gold");
        // Holding the answer back keeps the first load open, so the later requests find it pending
        // and join it.
        scope.Loader.Deferred = true;
        var receivers = Enumerable.Range(0, 10).Select(i => Receiver("row" + i)).ToArray();
        // Two spellings and a second id lead to one sprite name. Sharing therefore goes by the
        // resolved sprite and not by the requested id.
        string[] ids = ["Gold", "gold", "COIN"];
        for (int i = 0; i < receivers.Length; i++)
            UIRYLAltasMgr.LoadSprite(ids[i % 3], receivers[i].OnSprite);
        Assert.Single(scope.Loader.Calls, c => c.StartsWith("LoadSprite", StringComparison.Ordinal));
        Assert.Equal(1, UIRYLAltasMgr.Instance!.PendingCount);

        scope.Loader.Deferred = false;
        scope.Loader.Answer("gold");
        Assert.All(receivers, r => Assert.Equal(["gold=gold"], r.Got));
        Assert.Equal(0, UIRYLAltasMgr.Instance.PendingCount);

        // Ten rows show one avatar: nine let go and the sprite is still in use until the last one does.
        for (int i = 0; i < 9; i++)
            UIRYLAltasMgr.ReleaseSprite(scope.Loader.Sprites["gold"]);
        // Ten deliveries counted ten uses, and nine releases leave one.
        Assert.Equal(1, scope.Loader.UsesOf("gold"));
        // A release by name counts the same as one by sprite object.
        UIRYLAltasMgr.ReleaseSprite("gold");
        Assert.Equal(0, scope.Loader.UsesOf("gold"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EachDeliveredRequesterCountsAUseWithoutASecondLoadWhateverTheLoaderKeeps(bool web)
    {
        using var scope = new UiScope(Config).Start();
        // Web images are keyed by their address and need no configuration entry.
        string name = web ? "http://x/a.png" : "gold";
        scope.Loader.Add(name);
        scope.Loader.Deferred = true;
        scope.Loader.KeepsNothing = true;
        var receivers = Enumerable.Range(0, 3).Select(i => Receiver("row" + i)).ToArray();
        foreach (var r in receivers)
        {
            if (web)
                UIRYLAltasMgr.LoadSpriteWWW(name, r.OnSprite);
            else
                UIRYLAltasMgr.LoadSprite(name, r.OnSprite);
        }
        scope.Loader.Answer(name);

        Assert.All(receivers, r => Assert.Equal([name + "=" + name], r.Got));
        // Three requesters make three uses although the loader was asked once.
        Assert.Equal(3, scope.Loader.UsesOf(name));
        // The prefix matches both "LoadSprite" and "LoadSpriteByWWW" calls, so one check serves
        // both cases.
        Assert.Single(scope.Loader.Calls, c => c.StartsWith("LoadSprite", StringComparison.Ordinal));
        Assert.Equal(0, UIRYLAltasMgr.Instance!.PendingCount);
    }

    /// <summary>
    /// The second column is the name handed to the callback: the requested id in lower case. "Ruby"
    /// misses although the configuration holds that very spelling.
    /// </summary>
    [Theory]
    [InlineData("Ruby", "ruby")]
    [InlineData("Icon_B", "icon_b")]
    [InlineData("nothing", "nothing")]
    [InlineData("", "")]
    [InlineData(null, "null")]
    public void AnIdTheConfigurationDoesNotHoldGetsTheDefaultSpriteAtOnce(string? id, string answered)
    {
        using var scope = new UiScope(Config).Start();
        var r = Receiver("r");
        UIRYLAltasMgr.LoadSprite(id, r.OnSprite);
        var def = UIRYLAltasMgr.GetDefault();
        Assert.NotNull(def);
        Assert.Equal([answered + "=" + def!.name], r.Got);
        // The default sprite comes without asking the loader, so an unknown id costs no load.
        Assert.DoesNotContain(scope.Loader.Calls, c => c.StartsWith("LoadSprite", StringComparison.Ordinal));
    }

    [Fact]
    public void TheFirstEntryOfAnIdWins()
    {
        using var scope = new UiScope(Config).Start();
        UIRYLAltasMgr.LoadSprite("gold", (_, _) => { });
        Assert.Contains("LoadSprite gold altas/coins", scope.Loader.Calls);
        Assert.DoesNotContain("LoadSprite other altas/x", scope.Loader.Calls);
    }

    [Fact]
    public void StaticCallbacksAreCalledDestroyedOwnersAreSkippedAndAThrowingCallbackStopsNoOther()
    {
        using var scope = new UiScope(Config).Start();
        scope.Loader.Add("gold");
        scope.Loader.Deferred = true;
        var got = new List<string>();
        SpriteReceiver gone = Receiver("gone"), after = Receiver("after");
        // The order matters: the destroyed owner and the throwing callback come before the two
        // that must still be answered, so a delivery that stopped early would show.
        UIRYLAltasMgr.LoadSprite("gold", gone.OnSprite);
        UIRYLAltasMgr.LoadSprite("gold", (n, _) => throw new InvalidOperationException("boom " + n));
        // A static method has no target object, so there is no owner to test for destruction. It
        // must not be mistaken for a destroyed one.
        UIRYLAltasMgr.LoadSprite("gold", StaticReceiver.OnSprite);
        UIRYLAltasMgr.LoadSprite("gold", after.OnSprite);
        EngineObject.DestroyImmediate(gone.gameObject);
        // The list is static and outlives a test, so it is emptied before the answer.
        StaticReceiver.Got.Clear();

        scope.Loader.Answer();
        Assert.Empty(gone.Got);
        Assert.Equal(["gold=gold"], StaticReceiver.Got);
        Assert.Equal(["gold=gold"], after.Got);
        Assert.Single(scope.Logs, l => l.Contains("SpriteTask execute error : ", StringComparison.Ordinal)
            && l.Contains("boom gold", StringComparison.Ordinal));
        // Three requesters took the sprite (the throwing one included), so three uses are counted.
        Assert.Equal(3, scope.Loader.UsesOf("gold"));
    }

    private static class StaticReceiver
    {
        public static readonly List<string> Got = [];

        public static void OnSprite(string? name, Sprite? sprite) => Got.Add(name + "=" + sprite?.name);
    }

    [Fact]
    public void CancellingTheOnlyRequesterRecyclesTheTaskAndTheLateAnswerIsDropped()
    {
        using var scope = new UiScope(Config).Start();
        scope.Loader.Add("gold");
        scope.Loader.Deferred = true;
        SpriteReceiver a = Receiver("a"), b = Receiver("b");
        UIRYLAltasMgr.LoadSprite("gold", a.OnSprite);
        // "coin" resolves to the sprite "gold", so both requests wait in one task.
        UIRYLAltasMgr.LoadSprite("coin", b.OnSprite);
        // Cancelling ignores case as requesting does. It removes one requester, and the task stays
        // pending for the other.
        UIRYLAltasMgr.UnLoadSprite("COIN", b.OnSprite);
        Assert.Equal(1, UIRYLAltasMgr.Instance!.PendingCount);
        UIRYLAltasMgr.UnLoadSprite("gold", a.OnSprite);
        Assert.Equal(0, UIRYLAltasMgr.Instance.PendingCount);
        // The load itself was not stopped, so its answer still arrives. Nobody is called, and the
        // use it brings is given back, which leaves the count at 0.
        scope.Loader.Answer();
        Assert.Empty(a.Got);
        Assert.Empty(b.Got);
        Assert.Equal(0, scope.Loader.UsesOf("gold"));

        // Requesters that were all destroyed while waiting give back the use of the answer too.
        var gone = Receiver("gone");
        scope.Loader.Deferred = true;
        scope.Loader.Sprites["gem"] = scope.Loader.Add("gem");
        UIRYLAltasMgr.LoadSprite("gem", gone.OnSprite);
        EngineObject.DestroyImmediate(gone.gameObject);
        scope.Loader.Answer();
        Assert.Equal(0, scope.Loader.UsesOf("gem"));
    }

    [Fact]
    public void ARequestMadeFromInsideAnAnswerForTheSameSpriteIsAnsweredToo()
    {
        // A row that takes its sprite refreshes its list, and the refresh asks for the same sprite again: that
        // request must not join the task being delivered (it would be reset with it and never answered).
        using var scope = new UiScope(Config).Start();
        scope.Loader.Add("gold");
        scope.Loader.Deferred = true;
        SpriteReceiver first = Receiver("first"), again = Receiver("again"), web = Receiver("web");
        const string url = "http://127.0.0.1/p/2.png";
        // The nested request uses "coin", another id for the same sprite, so it meets the very
        // task that is being delivered.
        UIRYLAltasMgr.LoadSprite("gold", (n, s) =>
        {
            first.OnSprite(n, s);
            UIRYLAltasMgr.LoadSprite("coin", again.OnSprite);
        });
        UIRYLAltasMgr.LoadSpriteWWW(url, (n, s) => UIRYLAltasMgr.LoadSpriteWWW(url, web.OnSprite));

        // One call answers the nested requests too. The address was never added to the loader, so
        // the web answer is a null sprite.
        scope.Loader.Answer();
        Assert.Equal(["gold=gold"], first.Got);
        Assert.Equal(["gold=gold"], again.Got);
        Assert.Equal([url + "=null"], web.Got);
        // One use for the outer requester and one for the nested one.
        Assert.Equal(2, scope.Loader.UsesOf("gold"));
        Assert.Equal(0, UIRYLAltasMgr.Instance!.PendingCount);
    }

    [Fact]
    public void WebImagesShareOneDownloadPerUrlAndAFailedOneLeavesNothingPending()
    {
        using var scope = new UiScope(Config).Start();
        scope.Loader.Deferred = true;
        const string url = "http://127.0.0.1/p/1.png";
        SpriteReceiver a = Receiver("a"), b = Receiver("b");
        UIRYLAltasMgr.LoadSpriteWWW(url, a.OnSprite);
        // The differing last argument does not split the download: both requests share one call.
        UIRYLAltasMgr.LoadSpriteWWW(url, b.OnSprite, false);
        Assert.Single(scope.Loader.Calls, c => c == "LoadSpriteByWWW " + url);
        scope.Loader.Answer();
        Assert.Equal([url + "=null"], a.Got);
        Assert.Equal([url + "=null"], b.Got);
        Assert.Equal(0, UIRYLAltasMgr.Instance!.PendingCount);

        // A failure is not remembered. The same address is asked for again, which makes the second
        // loader call.
        UIRYLAltasMgr.LoadSpriteWWW(url, a.OnSprite);
        Assert.Equal(2, scope.Loader.Calls.Count(c => c == "LoadSpriteByWWW " + url));
    }

    /// <summary>
    /// A missing file or broken JSON is logged. Valid JSON of the wrong shape, an object in place
    /// of the list or values of the wrong type, yields no usable entry and no log line.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("[{\"id\": \"gold\", \"spriteName\": ", true)]
    [InlineData("{\"id\": \"gold\"}", false)]
    [InlineData("[{\"id\": 5, \"spriteName\": [1]}]", false)]
    public void AMissingOrMalformedConfigurationGivesEveryIdTheDefaultSprite(string? text, bool logged)
    {
        using var scope = new UiScope(text).Start();
        var r = Receiver("r");
        UIRYLAltasMgr.LoadSprite("gold", r.OnSprite);
        Assert.Equal(["gold=" + UIRYLAltasMgr.GetDefault()!.name], r.Got);
        Assert.Equal(logged, scope.Logs.Exists(l => l.Contains("Atlas configuration altas.json", StringComparison.Ordinal)));
    }

    [Fact]
    public void BeforeInitialisationAndAfterDisposeRequestsAnswerWithoutASprite()
    {
        // Not started yet and without a default sprite, so the manager has no instance and nothing
        // to fall back on.
        using var scope = new UiScope(Config, withDefaultSprite: false);
        var got = new List<string>();
        UIRYLAltasMgr.LoadSprite("gold", (n, s) => got.Add(n + "=" + s));
        UIRYLAltasMgr.LoadSpriteWWW("http://127.0.0.1/x", (n, s) => got.Add(n + "=" + s));
        // Cancelling and uncaching have no answer to check here; they only must not throw.
        UIRYLAltasMgr.UnLoadSprite("gold", (_, _) => { });
        UIRYLAltasMgr.RemoveCachedSprite("gold");
        Assert.Null(UIRYLAltasMgr.GetDefault());
        // A null adds nothing to a string, so "=" means that neither a name nor a sprite was
        // given.
        Assert.Equal(["=", "="], got);

        scope.Start();
        // The id is resolved through the configuration: the loader receives the sprite name and
        // its bundle, not "Gold".
        UIRYLAltasMgr.RemoveCachedSprite("Gold");
        Assert.Contains("RemoveCacheSprite gold altas/coins", scope.Loader.Calls);
        UIRYLAltasMgr.Dispose();
        UIRYLAltasMgr.LoadSprite("gold", (n, s) => got.Add(n + "=" + s));
        // After Dispose the callback does get the name, but still no sprite, unlike the bare "="
        // from before the start.
        Assert.Equal(["=", "=", "gold="], got);
    }
}
