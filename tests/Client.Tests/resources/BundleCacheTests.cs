/*
 * Checks how BundleCache finds, keeps and drops BundleRecord objects. The cache is a single shared
 * instance, so each test makes a BundleWorld before it adds records. Time moves only when a test
 * advances the world's clock; a test then calls Recycle itself or runs frames so that the recycle
 * timer does it.
 */
using Client.Resources;
using Engine;
using Engine.Assets;

namespace Client.Tests.Resources;

[Collection("Engine")]
public sealed class BundleCacheTests
{
    /// <summary>
    /// Loads a real bundle file through the engine, so that a test can also see the bundle leave
    /// the engine's list when its record expires.
    /// </summary>
    private static BundleRecord Loaded(BundleWorld world, string logical)
    {
        var path = world.AddPrefabBundle(logical);
        var record = new BundleRecord(logical, AssetBundle.LoadFromFile(path)!);
        BundleCache.Instance.Add(record);
        return record;
    }

    [Fact]
    public void AKeptRecordSurvivesUntilUsedAndThenExpiresAfterItsKeepTime()
    {
        using var world = new BundleWorld();
        var record = Loaded(world, "model/chair");
        // A kept record has no running keep time, so the 1800 seconds that follow do not expire
        // it.
        record.KeepAlive();
        for (var i = 0; i < 3; i++)
        {
            world.Scope.Clock.Advance(600);
            BundleCache.Instance.Recycle();
        }

        Assert.Same(record, BundleCache.Get("MODEL/Chair"));
        // Asking for an asset counts as use even if nothing is found, and starts the ten seconds.
        // BundleCache.Get does not count: the lookup after 9.999 seconds would otherwise renew the
        // time, and the record would outlive the last 0.001.
        Assert.Null(record.GetAsset("nothing"));
        world.Scope.Clock.Advance(9.999);
        BundleCache.Instance.Recycle();
        Assert.NotNull(BundleCache.Get("model/chair"));
        world.Scope.Clock.Advance(0.001);
        BundleCache.Instance.Recycle();
        Assert.Null(BundleCache.Get("model/chair"));
        Assert.Null(record.Bundle);
        Assert.DoesNotContain(AssetBundle.GetAllLoadedAssetBundles(), b => b.name.Contains("chair", StringComparison.Ordinal));
    }

    [Fact]
    public void ACachedAssetKeepsTheRecordUntilItIsUnloadedByItsLongName()
    {
        using var world = new BundleWorld();
        var record = Loaded(world, "model/chair");
        Assert.IsType<Prefab>(record.GetAsset("Model/Prefabs/Chair.prefab"));
        // The asset was asked for by a long path with capitals but is cached under its lower-case
        // file name, so UnloadAsset has to shorten its argument in the same way.
        Assert.True(record.Assets.ContainsKey("chair.prefab"));
        world.Scope.Clock.Advance(3600);
        BundleCache.Instance.Recycle();
        Assert.NotNull(BundleCache.Get("model/chair"));

        // Unloading by the name it was asked with frees the entry, so the record can expire.
        record.UnloadAsset("Model/Prefabs/Chair.prefab");
        Assert.Empty(record.Assets);
        world.Scope.Clock.Advance(11);
        BundleCache.Instance.Recycle();
        Assert.Null(BundleCache.Get("model/chair"));
    }

    /// <summary>
    /// The name shaders/x is not resident although it begins with the same letters as
    /// shader/common, so the slash belongs to the match.
    /// </summary>
    [Theory]
    [InlineData("shader/common", true)]
    [InlineData("ui/font/main", true)]
    [InlineData("Shader/common", true)]
    [InlineData("altas/orvpublicatlas_map", true)]
    [InlineData("altas/OrvGameAtlas", true)]
    [InlineData("altas/billboardatlas_map", true)]
    [InlineData("shaders/x", false)]
    [InlineData("model/chair", false)]
    public void ResidentNamesAreMatchedIgnoringCaseAndNeverRecycled(string name, bool resident)
    {
        Assert.Equal(resident, BundleRecord.IsResidentName(name));
        using var world = new BundleWorld();
        // The name is lowered here because Get lowers only the name it is asked for, while Add
        // keeps the record's name as it is.
        var record = new BundleRecord(name.ToLowerInvariant(), new object());
        BundleCache.Instance.Add(record);
        world.Scope.Clock.Advance(3600);
        BundleCache.Instance.Recycle();
        Assert.Equal(resident, BundleCache.Get(name) != null);
    }

    [Fact]
    public void FindIgnoresCaseButARecordAddedWithCapitalsIsNeverFound()
    {
        using var world = new BundleWorld();
        BundleCache.Instance.Add(new BundleRecord("ui/Login", new object()));
        Assert.Null(BundleCache.Get("ui/Login"));
        var first = new BundleRecord("ui/login", new object());
        BundleCache.Instance.Add(first);
        // A second record under a taken name does not replace the first, so holders of the first
        // go on seeing the one in the cache.
        BundleCache.Instance.Add(new BundleRecord("ui/login", new object()));
        Assert.Same(first, BundleCache.Get("UI/LOGIN"));
        Assert.Equal("login", first.ShortName("a/b/LoGin"));
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, 10)]
    [InlineData(RuntimePlatform.IPhonePlayer, 5)]
    [InlineData(RuntimePlatform.LinuxPlayer, 1)]
    public void TheRecycleTimerRunsEveryFewMinutesByPlatform(RuntimePlatform platform, int minutes)
    {
        using var world = new BundleWorld();
        Application.platform = platform;
        var record = new BundleRecord("model/old", new object());
        BundleCache.Instance.Add(record);
        Assert.Equal(minutes, BundleCache.Instance.RecycleMinutes);
        world.Frames();
        // Stops one minute short of the period. The record's own keep time runs out long before,
        // so only the timer still holds it; with a period of one minute the loop does not run at
        // all.
        for (var minute = 1; minute < minutes; minute++)
        {
            world.Scope.Clock.Advance(60);
            world.Frames();
        }

        Assert.NotNull(BundleCache.Get("model/old"));
        // The extra half second carries the clock past the period: on Android 9 times 60 plus 60.5
        // gives 600.5 seconds.
        world.Scope.Clock.Advance(60.5);
        world.Frames();
        Assert.Null(BundleCache.Get("model/old"));
    }
}
