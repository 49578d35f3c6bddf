using System.Text;
using Engine.Assets;
using Engine.Rendering;

namespace Engine.Tests.Assets;

/// <summary>A temporary folder for bundle files, and small assets to put in them.</summary>
sealed class BundleFixture : IDisposable
{
    public BundleFixture() => Directory.CreateDirectory(Folder);

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "ryl-bundle-" + Guid.NewGuid().ToString("N"));

    public string Write(string fileName, AssetBundleWriter writer)
    {
        var path = Path.Combine(Folder, fileName);
        writer.WriteFile(path);
        return path;
    }

    public string WriteBytes(string fileName, byte[] bytes)
    {
        var path = Path.Combine(Folder, fileName);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>A PNG of the size, every pixel the colour.</summary>
    public static byte[] Png(int width, int height, Color32 colour)
    {
        var texture = new Texture2D(width, height);
        var pixels = Enumerable.Repeat(colour, width * height).ToArray();
        texture.SetPixels32(pixels);
        return texture.EncodeToPNG();
    }

    public static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    public static string PrefabJson(string rootName) =>
        "{\"format\":\"prefab\",\"version\":1,\"root\":{\"name\":\"" + rootName + "\",\"children\":[{\"name\":\"Child\"}]}}";

    public void Dispose()
    {
        AssetBundle.UnloadAllAssetBundles(false);
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Registers a decoder for a test and puts back the one registered before (the audio or animation code's own).</summary>
sealed class DecoderScope : IDisposable
{
    readonly AssetKind _kind;
    readonly Func<string, byte[], object?>? _previous;

    public DecoderScope(AssetKind kind, Func<string, byte[], object?> decode)
    {
        _kind = kind;
        _previous = AssetDecoders.Find(kind);
        AssetDecoders.Register(kind, decode);
    }

    public void Dispose()
    {
        if (_previous != null)
            AssetDecoders.Register(_kind, _previous);
        else
            AssetDecoders.Unregister(_kind);
    }
}
