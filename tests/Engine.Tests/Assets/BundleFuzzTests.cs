/*
 * Feeds damaged bundles through the whole loading path and passes as long as no exception escapes.
 * One test damages the bytes of a finished bundle file, the other damages the JSON texts before
 * Writer packs them, so the container stays well formed and the asset decoders meet the bad input.
 * Both hand the file to LoadEverything, which loads, uses and unloads it. Fixed seeds make each
 * run repeat the same damage.
 */
using Engine.Assets;
using Engine.Rendering;

namespace Engine.Tests.Assets;

/// <summary>Damaged bundles and damaged asset contents, made at random from good ones: loading never throws.</summary>
[Collection("Engine")]
public sealed class BundleFuzzTests : EngineTestBase
{
    readonly BundleFixture _files = new();

    public override void Dispose()
    {
        _files.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Valid starting texts that refer to one another: "tex" is the texture Writer adds, and the
    /// scene places prefab "a". Damage to one can therefore surface while another is loading.
    /// </summary>
    static readonly (string Name, AssetKind Kind, string Text)[] Sources =
    [
        ("a.prefab", AssetKind.Prefab, BundleFixture.PrefabJson("A")),
        ("t.sprite", AssetKind.Sprite, "{\"texture\":\"tex\",\"rect\":[0,0,2,2],\"pivot\":[0.5,0.5],\"border\":[0,0,0,0]}"),
        ("t.atlas", AssetKind.SpriteAtlas, "{\"texture\":\"tex\",\"sprites\":[{\"name\":\"s\",\"x\":0,\"y\":0,\"width\":2,\"height\":2}]}"),
        ("m.mat", AssetKind.Material, "{\"shader\":\"Diffuse\",\"floats\":{\"_A\":1},\"colors\":{\"_C\":[1,1,1,1]},\"textures\":{\"_MainTex\":\"tex\"}}"),
        ("x.manifest", AssetKind.Manifest, "{\"format\":\"manifest\",\"version\":1,\"bundles\":{\"a\":[\"b\"],\"b\":[]}}"),
        ("s.scene", AssetKind.Scene, "{\"format\":\"scene\",\"version\":1,\"objects\":[{\"prefab\":\"a\",\"position\":[1,2,3]}]}"),
    ];

    static AssetBundleWriter Writer(Func<string, string> mutate)
    {
        // The texture is not passed to mutate, so the references to "tex" have a good target.
        var writer = new AssetBundleWriter().Add("tex.png", AssetKind.Texture, new Texture2D(2, 2).EncodeToPNG());
        foreach (var (name, kind, text) in Sources)
            writer.AddText(name, kind, mutate(text));
        return writer;
    }

    void LoadEverything(string path)
    {
        var bundle = AssetBundle.LoadFromFile(path);
        // A rejected file is an accepted outcome here, not a failure.
        if (bundle == null)
            return;
        bundle.LoadAllAssets();
        // Asks for the sprite named inside the atlas, a lookup by a name that is no file of the
        // bundle.
        bundle.LoadAsset<Sprite>("s");
        SceneManager.LoadScene("s");
        // The rounds reuse the same asset names, so each bundle is unloaded before the next one
        // loads.
        bundle.Unload(true);
    }

    [Fact]
    public void RandomlyDamagedBundleFilesNeverThrow()
    {
        var good = Writer(t => t).ToArray();
        var random = new Random(12);
        for (int round = 0; round < 300; round++)
        {
            var bytes = (byte[])good.Clone();
            int flips = random.Next(1, 4);
            // XOR with 1 to 255 changes the byte on each pass, though two passes on the same
            // position can cancel out.
            for (int f = 0; f < flips; f++)
                bytes[random.Next(bytes.Length)] ^= (byte)random.Next(1, 256);
            // About one round in four is also cut to between 0 and Length - 1 bytes, so an empty
            // file can occur.
            if (random.Next(4) == 0)
                bytes = bytes[..random.Next(bytes.Length)];
            LoadEverything(_files.WriteBytes($"fuzz{round}.bundle", bytes));
        }
    }

    [Fact]
    public void RandomlyDamagedAssetContentsNeverThrow()
    {
        var random = new Random(34);
        for (int round = 0; round < 300; round++)
        {
            string Mutate(string text)
            {
                var chars = text.ToCharArray();
                int at = random.Next(chars.Length);
                // Picks from 14 characters that matter to JSON structure and numbers, which tends
                // to give nearly valid text. The pick may equal the character it replaces.
                chars[at] = "{}[]\",:0-9.ea "[random.Next(14)];
                // One text in five is also cut short, possibly to nothing.
                return random.Next(5) == 0 ? new string(chars, 0, random.Next(chars.Length)) : new string(chars);
            }
            LoadEverything(_files.Write($"content{round}.bundle", Writer(Mutate)));
        }
    }
}
