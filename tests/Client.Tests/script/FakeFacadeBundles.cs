/*
 * Lets a test intercept single bundle operations: each interface method only forwards to a
 * settable delegate, which starts as the matching method of ResourceFacadeBundles. The delegates
 * are read on each call, so a property changed after Install still takes effect.
 */
using Client.App;
using Client.Resources;

namespace Client.Tests.Script;

/// <summary>Facade bundles for tests: each operation a settable function, the real ones until a test sets its own.</summary>
internal sealed class FakeFacadeBundles : IFacadeBundles
{
    /// <summary>
    /// Shared by all fakes and, being static, created before any instance's property initializers
    /// bind to its methods.
    /// </summary>
    private static readonly IFacadeBundles Real = new ResourceFacadeBundles();

    public Func<string, string?> SoundPath { get; set; } = Real.SoundBundleOf;

    public Action<string, BundleRequestLoaded, BundleRequestFailed> LoadSound { get; set; } = Real.LoadSoundBundle;

    public Action<string> ReleaseSound { get; set; } = Real.ReleaseSoundBundle;

    public Func<string, BundleRecord?> FindAtlas { get; set; } = Real.FindAtlasBundle;

    public Action<string, BundleRequestLoaded, BundleRequestFailed> LoadAtlas { get; set; } = Real.LoadAtlasBundle;

    /// <summary>Makes this the app's facade bundles.</summary>
    public FakeFacadeBundles Install()
    {
        // This is an app-wide setting and stays in force until something else assigns it.
        AppServices.FacadeBundles = this;
        return this;
    }

    public string? SoundBundleOf(string clipName) => SoundPath(clipName);

    public void LoadSoundBundle(string path, BundleRequestLoaded loaded, BundleRequestFailed failed) => LoadSound(path, loaded, failed);

    public void ReleaseSoundBundle(string path) => ReleaseSound(path);

    public BundleRecord? FindAtlasBundle(string name) => FindAtlas(name);

    public void LoadAtlasBundle(string name, BundleRequestLoaded loaded, BundleRequestFailed failed) => LoadAtlas(name, loaded, failed);
}
