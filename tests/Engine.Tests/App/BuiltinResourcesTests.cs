/*
 * Runs BuiltinResources against real files that the constructor writes below the scope's content
 * folder, so lookups go through the disk. A test asks for a resource by path without its
 * extension, compares what comes back, and reads the scope's Errors to tell a quiet miss from a
 * logged refusal. xunit builds a new instance of the class for each test case, so each case has
 * its own AppScope and Dispose gives it up again. BuiltinResources is static, and the shared
 * collection keeps these tests from running beside others of that collection.
 */
using System.Text;
using Engine.Rendering;

namespace Engine.Tests.App;

[Collection("Engine")]
public sealed class BuiltinResourcesTests : IDisposable
{
    readonly AppScope _scope = new();

    public BuiltinResourcesTests()
    {
        // CoreCfg exists twice, as .json and as .txt, so that one resource path has two candidate
        // files.
        Content("Cfg/CoreCfg.json", "{\"core\":1}");
        Content("Cfg/CoreCfg.txt", "text form");
        Content("Cfg/Server.txt", "servers");
        // UTF-8 encodes U+FEFF as EF BB BF, so this file starts with a real byte order mark.
        Content("Cfg/Bom.txt", "\uFEFFbom text");
        _scope.WriteFile("content/Data/blob.bytes", [0, 1, 2, 255]);
        // A file outside the resource folder that escaping paths would reach.
        _scope.WriteFile("secret.txt", "secret"u8.ToArray());
    }

    public void Dispose() => _scope.Dispose();

    void Content(string relative, string text) =>
        _scope.WriteFile(Path.Combine("content", relative), Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// The CoreCfg row shows that .json wins over .txt. The two Server rows must reach the same
    /// file, so both kinds of slash work as separators on whatever platform runs the test.
    /// </summary>
    [Theory]
    [InlineData("Cfg/CoreCfg", "{\"core\":1}")]
    [InlineData("Cfg/Server", "servers")]
    [InlineData("Cfg\\Server", "servers")]
    [InlineData("Cfg/Bom", "bom text")]
    public void TextIsFoundByItsPathWithoutExtensionJsonFirst(string path, string expected)
    {
        Assert.Equal(expected, BuiltinResources.LoadText(path));
        Assert.Empty(_scope.Errors);
    }

    [Fact]
    public void ExtensionsAreTriedInTheDocumentedOrder()
    {
        var extensions = BuiltinResources.TextExtensions;
        Assert.Equal([".json", ".txt", ".bytes", ".xml", ".csv", ".lua"], extensions);
        // Going from last to first, each new file outranks the ones already written: .lua is found
        // alone, then .csv must replace it, and so on up to .json. Walking forwards would prove
        // nothing, because .json would win from the first step on.
        for (var i = extensions.Count - 1; i >= 0; i--)
        {
            Content("Order/Item" + extensions[i], extensions[i]);
            Assert.Equal(extensions[i], BuiltinResources.LoadText("Order/Item"));
        }
    }

    [Fact]
    public void BinaryResourcesGiveTheirBytesAndATextAsset()
    {
        Assert.Equal(new byte[] { 0, 1, 2, 255 }, BuiltinResources.LoadBytes("Data/blob"));

        var asset = BuiltinResources.Load<TextAsset>("Cfg/Bom");
        Assert.NotNull(asset);
        Assert.Equal("Bom", asset.name);
        Assert.Equal("bom text", asset.text);
        // The bytes keep the mark that the text drops: 0xEF is its first byte.
        Assert.Equal(0xEF, asset.bytes[0]);
        Assert.IsType<TextAsset>(BuiltinResources.Load("Cfg/CoreCfg"));

        BuiltinResources.Unload(asset);
        BuiltinResources.UnloadUnusedAssets();
    }

    /// <summary>
    /// Each row misses for its own reason: no such file, no such folder, a name that already
    /// carries its extension, and a folder instead of a file. None of the three ways to load may
    /// log anything for them.
    /// </summary>
    [Theory]
    [InlineData("Cfg/Missing")]
    [InlineData("Nowhere/CoreCfg")]
    [InlineData("Cfg/CoreCfg.json")]
    [InlineData("Cfg")]
    public void AMissingResourceGivesNullQuietly(string path)
    {
        Assert.Null(BuiltinResources.LoadText(path));
        Assert.Null(BuiltinResources.LoadBytes(path));
        Assert.Null(BuiltinResources.Load(path));
        Assert.Empty(_scope.Errors);
    }

    /// <summary>
    /// Cfg/../../secret goes into Cfg, back to the content folder and then out of it, where
    /// secret.txt really lies. A refusal gives null like a miss does, so the single logged error is
    /// what tells them apart.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("Cfg/../../secret")]
    [InlineData("Cfg\\..\\..\\secret")]
    [InlineData("..")]
    [InlineData("/etc/hostname")]
    [InlineData("\\\\server\\share\\x")]
    [InlineData("C:/Windows/win")]
    [InlineData("")]
    public void RootedAndEscapingPathsAreRefusedWithALoggedError(string path)
    {
        Assert.Null(BuiltinResources.LoadText(path));
        Assert.Single(_scope.Errors);
    }

    [Fact]
    public void TheSecretFileIsReachableOnlyThroughItsOwnFolder()
    {
        // The fixture for the refusals is real: the same file is found when the folder is pointed at it.
        BuiltinResources.rootPath = _scope.Folder;
        Assert.Equal("secret", BuiltinResources.LoadText("secret"));
    }

    [Fact]
    public void ImagesLoadAsTexturesAndWholeTextureSprites()
    {
        // Three by two pixels of four bytes each make 24 bytes. Offsets 0 and 3 are the red and
        // alpha of the first pixel; the other pixels stay zero.
        var pixels = new byte[3 * 2 * 4];
        pixels[0] = 255; // bottom-left pixel red
        pixels[3] = 255;
        _scope.WriteFile("content/Art/icon.png", Texture2D.FromPixels(3, 2, pixels).EncodeToPNG());

        var texture = BuiltinResources.Load<Texture2D>("Art/icon");
        Assert.NotNull(texture);
        Assert.Equal((3, 2, "icon"), (texture.width, texture.height, texture.name));
        Assert.Equal(new Color32(255, 0, 0, 255), texture.GetPixel32(0, 0));
        // Without a requested type a picture comes back as a texture; a sprite has to be asked
        // for.
        Assert.IsType<Texture2D>(BuiltinResources.Load("Art/icon"));

        var sprite = BuiltinResources.Load<Sprite>("Art/icon");
        Assert.NotNull(sprite);
        Assert.Equal(new Rect(0, 0, 3, 2), sprite.rect);
        // .png is not among TextExtensions, so the text lookup does not see the picture.
        Assert.Null(BuiltinResources.LoadText("Art/icon"));
    }

    [Fact]
    public void PrefabsLoadFromTheirJsonAndABrokenOneGivesNullWithAnError()
    {
        var template = new Prefab("Chip");
        // Passing the parent's transform attaches the new object to it, so the JSON written next
        // contains a child.
        _ = new SceneObject("Face", template.root.transform);
        Content("Prefabs/Chip.prefab", template.ToJson());
        Content("Prefabs/Broken.prefab", "{\"root\": 12");
        _scope.WriteFile("content/Art/broken.png", [1, 2, 3]);

        var prefab = BuiltinResources.Load<Prefab>("Prefabs/Chip");
        Assert.NotNull(prefab);
        Assert.Equal("Chip", prefab.root.name);
        Assert.Equal("Face", prefab.root.transform.GetChild(0).name);
        // This check has to come before the broken files are loaded, since each of those adds one
        // error.
        Assert.Empty(_scope.Errors);

        Assert.Null(BuiltinResources.Load<Prefab>("Prefabs/Broken"));
        Assert.Null(BuiltinResources.Load<Texture2D>("Art/broken"));
        Assert.Equal(2, _scope.Errors.Count());
    }

    sealed record Clip(string Name, int Length);

    [Fact]
    public void MaterialsFontsAndDecodedKindsLoadAndTellTheirType()
    {
        _scope.WriteFile("content/texture/white.png", new Texture2D(2, 2).EncodeToPNG());
        // The texture is named by its resource path. The width of 2 checked below shows that the
        // reference was followed to white.png.
        Content("mats/Dissolve.mat", "{\"shader\":\"zt/dissolve\",\"floats\":{\"_Speed\":2},\"textures\":{\"_MainTex\":\"texture/white\"}}");
        Content("mats/Lost.mat", "{\"shader\":\"Diffuse\",\"textures\":{\"_MainTex\":\"texture/none\"}}");
        _scope.WriteFile("content/font/main.ttf", File.ReadAllBytes(Path.Combine(Engine.UI.Font.fontsFolder!, "NotoSans-Regular.ttf")));
        _scope.WriteFile("content/sound/click.wav", [1, 2, 3]);
        using (new Engine.Tests.Assets.DecoderScope(Engine.Assets.AssetKind.AudioClip, (name, bytes) => new Clip(name, bytes.Length)))
        {
            var material = BuiltinResources.Load<Material>("mats/Dissolve");
            Assert.NotNull(material);
            Assert.Equal(("Dissolve", "zt/dissolve", 2f, 2), (material.name, material.shader.name, material.GetFloat("_Speed"), material.mainTexture!.width));
            Assert.IsType<Material>(BuiltinResources.Load("mats/Dissolve"));
            Assert.IsType<Engine.UI.Font>(BuiltinResources.Load("font/main"));
            // Clip is a record, so equality compares the name and the length of 3 bytes that the
            // decoder was given.
            Assert.Equal(new Clip("click", 3), BuiltinResources.Load<Clip>("sound/click"));
            Assert.IsType<Clip>(BuiltinResources.Load("sound/click"));
            Assert.Empty(_scope.Errors);

            // One texture that cannot be found makes the whole material null, and the error names
            // both the material and the texture.
            Assert.Null(BuiltinResources.Load<Material>("mats/Lost"));
            Assert.Contains(_scope.Errors, e => e.Contains("mats/Lost") && e.Contains("texture/none"));
        }
    }
}
