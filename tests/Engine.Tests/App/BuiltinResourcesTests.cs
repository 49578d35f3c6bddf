using System.Text;

namespace Engine.Tests.App;

[Collection("Engine")]
public sealed class BuiltinResourcesTests : IDisposable
{
    readonly AppScope _scope = new();

    public BuiltinResourcesTests()
    {
        Content("Cfg/CoreCfg.json", "{\"core\":1}");
        Content("Cfg/CoreCfg.txt", "text form");
        Content("Cfg/Server.txt", "servers");
        Content("Cfg/Bom.txt", "\uFEFFbom text");
        _scope.WriteFile("content/Data/blob.bytes", [0, 1, 2, 255]);
        // A file outside the resource folder that escaping paths would reach.
        _scope.WriteFile("secret.txt", "secret"u8.ToArray());
    }

    public void Dispose() => _scope.Dispose();

    void Content(string relative, string text) =>
        _scope.WriteFile(Path.Combine("content", relative), Encoding.UTF8.GetBytes(text));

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
        Assert.Equal(0xEF, asset.bytes[0]);
        Assert.IsType<TextAsset>(BuiltinResources.Load("Cfg/CoreCfg"));

        BuiltinResources.Unload(asset);
        BuiltinResources.UnloadUnusedAssets();
    }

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
}
