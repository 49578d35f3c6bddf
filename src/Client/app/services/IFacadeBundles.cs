using Client.Resources;

namespace Client.App;

/// <summary>
/// The bundles the script facades reach: the sound bundles of the audio player (found by clip name in the model
/// table) and the atlas bundles of the UI facade's sprites, loaded, looked up and given back through the resource
/// facade.
/// </summary>
public interface IFacadeBundles
{
    /// <summary>The bundle path of a clip name (the model table's ResPath), or null.</summary>
    string? SoundBundleOf(string clipName);

    /// <summary>Asks for a sound bundle: asynchronous, not built-in, not prioritised.</summary>
    void LoadSoundBundle(string path, BundleRequestLoaded loaded, BundleRequestFailed failed);

    /// <summary>Gives a sound bundle back.</summary>
    void ReleaseSoundBundle(string path);

    /// <summary>The loaded atlas bundle of that name, or null.</summary>
    BundleRecord? FindAtlasBundle(string name);

    /// <summary>Starts an atlas bundle load with its loaded and failed answers.</summary>
    void LoadAtlasBundle(string name, BundleRequestLoaded loaded, BundleRequestFailed failed);
}

/// <summary>The facades' bundles through the resource facade and the model table.</summary>
internal sealed class ResourceFacadeBundles : IFacadeBundles
{
    public string? SoundBundleOf(string clipName) => Client.Foundation.ConfMgr.Get<Client.World.ModelConfig>(clipName)?.ResPath;

    public void LoadSoundBundle(string path, BundleRequestLoaded loaded, BundleRequestFailed failed) =>
        ResourceFacade.LoadBundle(path, loaded, failed, null, true, false, false);

    public void ReleaseSoundBundle(string path) => ResourceFacade.ReleaseBundle(path, false);

    public BundleRecord? FindAtlasBundle(string name) => ResourceFacade.GetBundle(name);

    public void LoadAtlasBundle(string name, BundleRequestLoaded loaded, BundleRequestFailed failed) =>
        ResourceFacade.LoadBundle(name, loaded, failed, null, true, false, true);
}
