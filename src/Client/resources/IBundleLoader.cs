using Engine.Assets;

namespace Client.Resources;

/// <summary>Reads a bundle file: asynchronously to the handler when one is given, else synchronously.</summary>
public interface IBundleLoader
{
    AssetBundle? Load(string fileName, string path, BundleLoadedHandler? handler);
}
