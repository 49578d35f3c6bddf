/*
 * Covers asset bundles from writing to unloading. AssetBundleWriter packs named assets with their
 * kinds, BundleFixture puts the bytes on disk, and AssetBundle opens the file and decodes an asset
 * when it is asked for. Bad input is expected to give null plus a logged error that the tests look
 * up in Errors, whereas the writer throws. Async tests first await ReadTask for the file read and
 * then call Frame, which finishes the request. Open bundles are listed in static state, so a test
 * that loads a path twice has to unload it in between.
 */
using System.Buffers.Binary;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.Assets;

[Collection("Engine")]
public sealed class AssetBundleTests : EngineTestBase
{
    readonly BundleFixture _files = new();

    public override void Dispose()
    {
        _files.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The engine does not know this type, so only the decoder registered by a test can produce it.
    /// Record equality lets a check compare name and length at once.
    /// </summary>
    sealed record FakeClip(string Name, int Length);

    /// <summary>One bundle with an asset of every kind the bundle reader decodes, plus an audio clip for a registered decoder.</summary>
    string EveryKindBundle()
    {
        var manifest = new AssetBundleManifest();
        manifest.Add("ui/login", ["font/main"]);
        var fontBytes = File.ReadAllBytes(Path.Combine(Font.fontsFolder!, "NotoSans-Regular.ttf"));
        // Two assets share the file name common, so the requested type has to pick between them.
        // The sprite and the material name their texture as common, the atlas as common.png, and
        // both forms must resolve inside the bundle.
        var writer = new AssetBundleWriter()
            .AddText("cfg/Notes.txt", AssetKind.Text, "hello bundle")
            .Add("data/blob.bytes", AssetKind.Bytes, [0, 1, 2, 255])
            .AddText("ui/Login.prefab", AssetKind.Prefab, BundleFixture.PrefabJson("Login"))
            .Add("tex/common.png", AssetKind.Texture, BundleFixture.Png(8, 4, new Color32(255, 0, 0, 255)))
            .AddText("tex/corner.sprite", AssetKind.Sprite, "{\"texture\":\"common\",\"rect\":[0,0,4,4],\"pivot\":[0,0]}")
            .AddText("tex/common.atlas", AssetKind.SpriteAtlas,
                "{\"texture\":\"common.png\",\"sprites\":[{\"name\":\"left\",\"x\":0,\"y\":0,\"width\":4,\"height\":4},{\"name\":\"right\",\"x\":4,\"y\":0,\"width\":4,\"height\":4}]}")
            .AddText("mats/Dissolve.mat", AssetKind.Material,
                "{\"shader\":\"zt/dissolve\",\"floats\":{\"_Speed\":1.5},\"ints\":{\"_Cells\":4},\"colors\":{\"_Color\":[0,1,0,1]},\"textures\":{\"_MainTex\":\"common\"}}")
            .Add("font/main.ttf", AssetKind.Font, fontBytes)
            .Add("model/table.glb", AssetKind.Model, Models.GltfFixture.Bytes())
            .Add("sound/click.wav", AssetKind.AudioClip, [1, 2, 3])
            .AddManifest(manifest);
        return _files.Write("every.bundle", writer);
    }

    /// <summary>
    /// A row holds the name to ask for, the type to ask for and a check on the result. Asking for
    /// common as a Sprite wraps the whole 8 by 4 texture, right is a sprite found inside the atlas
    /// and not an entry of its own, and the model arrives as a Prefab.
    /// </summary>
    public static TheoryData<string, Type, Func<object, bool>> Kinds() => new()
    {
        { "notes", typeof(TextAsset), a => ((TextAsset)a).text == "hello bundle" && ((TextAsset)a).name == "Notes" },
        { "blob", typeof(TextAsset), a => ((TextAsset)a).bytes.SequenceEqual(new byte[] { 0, 1, 2, 255 }) },
        { "login", typeof(Prefab), a => ((Prefab)a).name == "Login" && ((Prefab)a).root.transform.childCount == 1 },
        { "common", typeof(Texture2D), a => ((Texture2D)a).width == 8 && ((Texture2D)a).GetPixel32(1, 1).r == 255 },
        { "common", typeof(Sprite), a => ((Sprite)a).rect.width == 8 && ((Sprite)a).texture.height == 4 },
        { "corner", typeof(Sprite), a => ((Sprite)a).rect.width == 4 && ((Sprite)a).name == "corner" },
        { "right", typeof(Sprite), a => ((Sprite)a).rect.x == 4 },
        { "common", typeof(SpriteAtlas), a => ((SpriteAtlas)a).spriteCount == 2 },
        { "Dissolve", typeof(Material), a => ((Material)a).shader.name == "zt/dissolve" && ((Material)a).GetFloat("_Speed") == 1.5f
            && ((Material)a).GetInt("_Cells") == 4 && ((Material)a).mainTexture is Texture2D { width: 8 } },
        { "main", typeof(Font), a => a is Font },
        { "table", typeof(Prefab), a => ((Prefab)a).root.transform.Find("desk/top") != null },
        { "click", typeof(FakeClip), a => ((FakeClip)a) == new FakeClip("click", 3) },
        { AssetBundleManifest.AssetName, typeof(AssetBundleManifest), a => ((AssetBundleManifest)a).GetAllDependencies("ui/login").Single() == "font/main" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryKindRoundTripsThroughABundle(string name, Type type, Func<object, bool> check)
    {
        // The decoder stays registered until the test ends, since the clip is decoded on LoadAsset
        // and not when the bundle is opened.
        using var decoder = new DecoderScope(AssetKind.AudioClip, (n, bytes) => new FakeClip(n, bytes.Length));
        var bundle = AssetBundle.LoadFromFile(EveryKindBundle())!;
        var asset = bundle.LoadAsset(name, type);
        Assert.NotNull(asset);
        Assert.True(check(asset), $"{name} as {type.Name} came back wrong");
        // A second request gives the same object, so callers of one bundle share a decoded asset.
        Assert.Same(asset, bundle.LoadAsset(name, type));
        Assert.Empty(Errors);
    }

    [Fact]
    public void NamesMatchExactlyThenIgnoringCaseThenByFileName()
    {
        var bundle = AssetBundle.LoadFromFile(EveryKindBundle())!;
        // The three lookups loosen step by step: the full name as written, the full name in
        // another case, and the bare file name without folder or extension.
        Assert.Equal("hello bundle", bundle.LoadAsset<TextAsset>("cfg/Notes.txt")!.text);
        Assert.Equal("hello bundle", bundle.LoadAsset<TextAsset>("CFG/notes.TXT")!.text);
        Assert.Equal("hello bundle", bundle.LoadAsset<TextAsset>("NOTES")!.text);
        Assert.IsType<Prefab>(bundle.LoadAsset("login"));
        Assert.Null(bundle.LoadAsset("nothing"));
        // The name exists but holds a text, so asking for a Material gives null and not an object
        // of the wrong type.
        Assert.Null(bundle.LoadAsset<Material>("notes"));
        Assert.Contains("ui/Login.prefab", bundle.GetAllAssetNames());
    }

    [Fact]
    public void AModelThatWillNotReadIsNullAndLogged()
    {
        // The four letters are the correct GLB signature, but the data ends after six bytes,
        // inside the twelve-byte header. The file is recognised and still cannot be read.
        var writer = new AssetBundleWriter().Add("model/broken.glb", AssetKind.Model, [(byte)'g', (byte)'l', (byte)'T', (byte)'F', 2, 0]);
        var bundle = AssetBundle.LoadFromFile(_files.Write("model.bundle", writer))!;
        Assert.Null(bundle.LoadAsset<Prefab>("broken"));
        Assert.Contains(Errors, e => e.Contains("broken"));
    }

    [Fact]
    public void AnAudioClipThatWillNotDecodeIsNullAndLogged()
    {
        // No DecoderScope is set up here, so the bytes 1, 2, 3 meet no decoder that accepts them.
        // The error has to name the bundle and the asset.
        var bundle = AssetBundle.LoadFromFile(EveryKindBundle())!;
        Assert.Null(bundle.LoadAsset("click"));
        Assert.Contains(Errors, e => e.Contains("every.bundle") && e.Contains("sound/click.wav"));
    }

    [Fact]
    public void AudioClipsAndAnimatorDataDecodeWithTheEnginesOwnDecoders()
    {
        // A half-second wave file must give a clip of length 0.5, decoded without any decoder
        // registered by the test.
        var writer = new AssetBundleWriter()
            .Add("sound/tick.wav", AssetKind.AudioClip, Audio.AudioFixtures.Wav(0.5))
            .AddText("anim/actor.controller", AssetKind.AnimatorData, Animation.AnimatorTests.Actor);
        var bundle = AssetBundle.LoadFromFile(_files.Write("media.bundle", writer))!;

        var clip = bundle.LoadAsset<global::Engine.AudioClip>("tick");
        Assert.Equal(("tick", 0.5f), (clip!.name, clip.length));
        Assert.Equal(5, bundle.LoadAsset<global::Engine.RuntimeAnimatorController>("actor")!.States.Count);
        Assert.Empty(Errors);
    }

    [Fact]
    public void LoadAllAssetsTellsNoListFromAnEmptyList()
    {
        var empty = AssetBundle.LoadFromFile(_files.Write("empty.bundle", new AssetBundleWriter()))!;
        // An open bundle without assets gives an empty list, while the unloaded bundle at the end
        // gives null; callers can tell the two apart.
        Assert.Empty(empty.LoadAllAssets()!);
        Assert.Empty(empty.GetAllAssetNames());

        var full = AssetBundle.LoadFromFile(_files.Write("two.bundle",
            new AssetBundleWriter().AddText("b.txt", AssetKind.Text, "b").AddText("a.prefab", AssetKind.Prefab, BundleFixture.PrefabJson("A"))))!;
        var all = full.LoadAllAssets()!;
        // The prefab was added second but comes first, because the order follows the names and not
        // the calls to the writer.
        Assert.IsType<Prefab>(all[0]);
        Assert.IsType<TextAsset>(all[1]);
        Assert.Single(full.LoadAllAssets<TextAsset>()!);

        full.Unload(false);
        Assert.Null(full.LoadAllAssets());
    }

    [Fact]
    public void UnloadKeepsTakenObjectsOrDestroysTheTemplates()
    {
        var path = _files.Write("ui.bundle", new AssetBundleWriter()
            .AddText("a.prefab", AssetKind.Prefab, BundleFixture.PrefabJson("A"))
            .AddText("t.txt", AssetKind.Text, "kept"));
        var bundle = AssetBundle.LoadFromFile(path)!;
        var prefab = bundle.LoadAsset<Prefab>("a")!;
        var text = bundle.LoadAsset<TextAsset>("t")!;
        // Unload(false) closes the bundle but leaves the objects already taken usable. The bundle
        // then answers null and leaves the list of loaded ones.
        bundle.Unload(false);
        Assert.False(prefab.IsDestroyed);
        Assert.Equal("kept", text.text);
        Assert.Null(bundle.LoadAsset("a"));
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());

        // The path is free again after the unload, and the new bundle decodes its own template
        // instead of handing out the earlier one.
        var again = AssetBundle.LoadFromFile(path)!;
        var second = again.LoadAsset<Prefab>("a")!;
        Assert.NotSame(prefab, second);
        // Unload(true) also destroys the templates the bundle gave out.
        again.Unload(true);
        Assert.True(second.IsDestroyed);
    }

    [Fact]
    public void AFileAlreadyLoadedIsRefused()
    {
        var path = _files.Write("one.bundle", new AssetBundleWriter().AddText("a.txt", AssetKind.Text, "a"));
        var first = AssetBundle.LoadFromFile(path);
        Assert.NotNull(first);
        Assert.Null(AssetBundle.LoadFromFile(path));
        Assert.Contains(Errors, e => e.Contains("one.bundle") && e.Contains("already loaded"));
        // Unloading the first bundle releases the path, so the last load succeeds.
        first!.Unload(false);
        Assert.NotNull(AssetBundle.LoadFromFile(path));
    }

    [Fact]
    public async Task AsyncLoadReadsOffTheMainThreadAndFinishesInAFrame()
    {
        var path = _files.Write("async.bundle", new AssetBundleWriter().AddText("a.txt", AssetKind.Text, "async text"));
        var request = AssetBundle.LoadFromFileAsync(path);
        int completedOn = -1;
        // The starting value of -1 is no thread id, so the later comparison fails if the handler
        // never ran.
        request.completed += _ => completedOn = Environment.CurrentManagedThreadId;

        // Awaiting ReadTask covers the file read only. The request stays unfinished at progress
        // 0.9 with no bundle until a frame runs.
        await request.ReadTask;
        Assert.False(request.isDone);
        Assert.Null(request.assetBundle);
        Assert.Equal(0.9f, request.progress, 3);

        Frame();
        Assert.True(request.isDone);
        Assert.Equal(1f, request.progress);
        // The handler must have run on the thread that called Frame. The id is read again here
        // because the test may continue on another thread after the await.
        Assert.Equal(Environment.CurrentManagedThreadId, completedOn);
        Assert.Equal("async text", request.assetBundle!.LoadAsset<TextAsset>("a")!.text);
    }

    [Theory]
    [InlineData("")]
    [InlineData("bad\0name.bundle")]
    [InlineData("no/such/folder/x.bundle")]
    public async Task ABadPathIsNullAndLoggedSyncAndAsync(string path)
    {
        Assert.Null(AssetBundle.LoadFromFile(path));
        var request = AssetBundle.LoadFromFileAsync(path);
        // A failed read must not fault the task, because awaiting it would then throw instead of
        // leading to a null bundle.
        await request.ReadTask;
        Frame();
        Assert.True(request.isDone);
        Assert.Null(request.assetBundle);
        // One error comes from the synchronous load and one from the async request.
        Assert.Equal(2, Errors.Count());
    }

    [Fact]
    public async Task AsyncLoadOfAMissingFileFailsInAFrame()
    {
        var request = AssetBundle.LoadFromFileAsync(Path.Combine(_files.Folder, "missing.bundle"));
        await request.ReadTask;
        Frame();
        Assert.True(request.isDone);
        Assert.Null(request.assetBundle);
        Assert.Contains(Errors, e => e.Contains("missing.bundle"));
    }

    [Fact]
    public async Task AnAsyncLoadStartedBeforeAnEngineResetIsDropped()
    {
        var path = _files.Write("stale.bundle", new AssetBundleWriter().AddText("a.txt", AssetKind.Text, "a"));
        var request = AssetBundle.LoadFromFileAsync(path);
        await request.ReadTask;
        // The reset falls between the finished read and the frame that would have completed the
        // request, so the result belongs to an engine state that is gone.
        EngineRuntime.ResetForTests();
        // The test's clock is set again after the reset, so that Frame runs on it.
        EngineLoop.Clock = Clock;
        Frame();
        Assert.False(request.isDone);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        // The dropped request must not leave the path marked as loaded, or this load would be
        // refused.
        Assert.NotNull(AssetBundle.LoadFromFile(path));
    }

    /// <summary>
    /// Returns a damaged copy of a good bundle and leaves the given array untouched. Each case
    /// breaks one thing, so that the matching check is the one that reports it.
    /// </summary>
    static byte[] Damage(byte[] bytes, string how)
    {
        var copy = (byte[])bytes.Clone();
        switch (how)
        {
            case "truncated":
                return copy[..^3];
            case "trailing":
                return [.. copy, 0];
            case "magic":
                copy[0] = (byte)'X';
                return copy;
            case "header":
                // One bit changes inside the first 28 bytes, so the checksum stored at offset 28
                // no longer fits.
                copy[9] ^= 1;
                return copy;
            case "later version":
                // The version is a 16-bit number at offset 4. The CRC-32 over bytes 0 to 27 is
                // computed again and stored at offset 28; without that the load would report a
                // damaged header and never get to the version.
                BinaryPrimitives.WriteUInt16LittleEndian(copy.AsSpan(4), 2);
                BinaryPrimitives.WriteUInt32LittleEndian(copy.AsSpan(28), System.IO.Hashing.Crc32.HashToUInt32(copy.AsSpan(0, 28)));
                return copy;
            case "index":
                // The header stays valid here. The changed byte is the fourth one after it, inside
                // the index.
                copy[AssetBundleFormat.HeaderSize + 3] ^= 0x20;
                return copy;
            case "empty":
                return [];
            default:
                // A misspelt case name fails loudly instead of testing an undamaged bundle.
                throw new ArgumentException(how);
        }
    }

    /// <summary>
    /// The second value is a part of the expected log line, which proves that the intended check
    /// fired and not merely that some check did.
    /// </summary>
    [Theory]
    [InlineData("truncated", "truncated")]
    [InlineData("trailing", "past its end")]
    [InlineData("magic", "not an asset bundle")]
    [InlineData("header", "header is damaged")]
    [InlineData("later version", "format version 2")]
    [InlineData("index", "index is damaged")]
    [InlineData("empty", "shorter than a bundle header")]
    public void ADamagedBundleIsNullWithALogLineNamingTheFile(string how, string reason)
    {
        var good = new AssetBundleWriter().AddText("a.txt", AssetKind.Text, "payload").ToArray();
        var path = _files.WriteBytes("damaged.bundle", Damage(good, how));
        Assert.Null(AssetBundle.LoadFromFile(path));
        Assert.Contains(Errors, e => e.Contains(path) && e.Contains(reason));
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void DamagedAssetBytesGiveNullNotAHalfDecodedAsset()
    {
        var good = new AssetBundleWriter()
            .AddText("a.txt", AssetKind.Text, "first")
            .AddText("b.prefab", AssetKind.Prefab, BundleFixture.PrefabJson("B")).ToArray();
        // The fifth byte from the end falls in the data of b.prefab, the last asset. Header and
        // index are unchanged, so the bundle opens and the damage is noticed only when that asset
        // is loaded.
        good[^5] ^= 0x01;
        var bundle = AssetBundle.LoadFromFile(_files.WriteBytes("flip.bundle", good))!;
        Assert.Equal("first", bundle.LoadAsset<TextAsset>("a")!.text);
        Assert.Null(bundle.LoadAsset("b"));
        Assert.Contains(Errors, e => e.Contains("flip.bundle") && e.Contains("b.prefab") && e.Contains("damaged"));
        // Loading everything skips the damaged asset and still returns the good one, so one of two
        // remains.
        Assert.Single(bundle.LoadAllAssets()!);
    }

    /// <summary>
    /// The writer stores this content as given, so the bundle itself is intact and the failure
    /// comes from decoding. The kind selects the decoder; the name x.bin says nothing about it.
    /// </summary>
    [Theory]
    [InlineData(AssetKind.Prefab, "{\"format\":\"prefab\"")]
    [InlineData(AssetKind.Material, "{\"floats\":{}}")]
    [InlineData(AssetKind.Sprite, "[1,2]")]
    [InlineData(AssetKind.Manifest, "{\"format\":\"manifest\",\"version\":9,\"bundles\":{}}")]
    [InlineData(AssetKind.Texture, "not a picture")]
    [InlineData(AssetKind.Font, "not a font")]
    public void UndecodableAssetsAreNullAndLogged(AssetKind kind, string content)
    {
        var bundle = AssetBundle.LoadFromFile(_files.Write("bad.bundle", new AssetBundleWriter().AddText("x.bin", kind, content)))!;
        Assert.Null(bundle.LoadAsset("x"));
        Assert.Contains(Errors, e => e.Contains("bad.bundle") && e.Contains("x.bin"));
    }

    [Fact]
    public void AMissingTextureDependencyIsNullOrFoundInAnotherLoadedBundle()
    {
        var mat = _files.Write("mats.bundle", new AssetBundleWriter()
            .AddText("glow.mat", AssetKind.Material, "{\"shader\":\"Diffuse\",\"textures\":{\"_MainTex\":\"shared\"}}"));
        var mats = AssetBundle.LoadFromFile(mat)!;
        // The texture is in no loaded bundle yet, so the material is null and the error quotes the
        // missing name.
        Assert.Null(mats.LoadAsset<Material>("glow"));
        Assert.Contains(Errors, e => e.Contains("mats.bundle") && e.Contains("\"shared\""));

        var textures = AssetBundle.LoadFromFile(_files.Write("tex.bundle", new AssetBundleWriter()
            .Add("shared.png", AssetKind.Texture, BundleFixture.Png(2, 2, new Color32(0, 0, 255, 255)))))!;
        // The same request now succeeds: the earlier failure was not remembered, and the lookup
        // reached into the other bundle. The material shares that bundle's texture object and has
        // no copy of its own.
        var glow = mats.LoadAsset<Material>("glow")!;
        Assert.Same(textures.LoadAsset<Texture2D>("shared"), glow.mainTexture);
    }

    [Fact]
    public void TheWriterGivesTheSameBytesInAnyOrderAndRefusesBadNames()
    {
        // The same two assets are added in opposite order and must give identical bytes, so equal
        // content always builds an equal file.
        var a = new AssetBundleWriter().AddText("b.txt", AssetKind.Text, "b").AddText("a.txt", AssetKind.Text, "a").ToArray();
        var b = new AssetBundleWriter().AddText("a.txt", AssetKind.Text, "a").AddText("b.txt", AssetKind.Text, "b").ToArray();
        Assert.Equal(a, b);

        // The writer already holds a.txt, which makes A.TXT a duplicate when case is ignored.
        // Other names fail for a leading slash, a parent step, a trailing slash or a backslash.
        // ThrowsAny also accepts types derived from ArgumentException.
        var writer = new AssetBundleWriter().AddText("a.txt", AssetKind.Text, "a");
        foreach (var bad in new[] { "A.TXT", "", "/rooted", "x/../y", "dir/", "back\\slash" })
            Assert.ThrowsAny<ArgumentException>(() => writer.AddText(bad, AssetKind.Text, "x"));
    }
}
