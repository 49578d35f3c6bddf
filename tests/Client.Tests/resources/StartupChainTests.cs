/*
 * Runs the client's start-up in a test engine, from the shipped archive to the loaded
 * configuration tables, and checks how it ends. A test first arranges the streaming-assets folder
 * or the writable root, then calls Start, which launches the app and pumps frames until a failure
 * text arrives or the tables are complete. The outcome is read from that text, from the captured
 * errors and from static state such as AppMain.Instance and VirtualFileSystem.Pack.
 * Application.Quit comes once the running app has been checked, so that it is shut down inside its
 * own scope.
 */
using Client.App;
using Client.Foundation;
using Client.Resources;
using Client.Tests.App;
using Client.Tests.Foundation;
using Client.World;
using Engine;
using OrvAppLancher;
using OrvEvent;

namespace Client.Tests.Resources;

/// <summary>
/// The tests change process-wide state such as Application.streamingAssetsPath; xUnit runs the
/// classes of one collection one after another, which keeps them apart.
/// </summary>
[Collection("Engine")]
public sealed class StartupChainTests
{
    /// <summary>
    /// Gives the captured errors and the failure text, which stays null when start-up reports no
    /// failure.
    /// </summary>
    private static (List<string> Errors, string? Failure) Start(AppScope scope)
    {
        using var log = new LogCapture();
        string? failure = null;
        var app = new SceneObject("root");
        app.AddComponent<AppLauncher>();
        GlobalEventDispatcher.Instance.AddListener(AppEventNames.LoadingOnProgress, a =>
        {
            // Only a non-empty string at index 1 counts as a failure; other progress events are
            // ignored, and a later text replaces an earlier one.
            if (a.GetData(1) is string { Length: > 0 } text)
            {
                failure = text;
            }
        });
        // The first-run extraction reads and unpacks the archive off the main thread.
        Client.Tests.Update.FrameWait.Until(scope, () => failure != null || ConfMgr.Instance.IsAllComplete);
        // The wait ends on either sign, so these frames let the steps that follow it run before
        // the log is read.
        scope.Frames(10, 0.05);
        // The errors are copied while the capture is still open, so the caller's list does not
        // depend on it.
        return ([.. log.Errors], failure);
    }

    [Fact]
    public void TheRealChainUnpacksTheShippedArchiveOpensItsPackReadsTheManifestAndLoadsTheTables()
    {
        using var scope = new AppScope();
        ShippedContent.Install();
        var (errors, failure) = Start(scope);

        Assert.Null(failure);
        Assert.True(File.Exists(scope.Root + "scripts/scripts.text"));
        Assert.False(File.Exists(scope.Root + "scripts.ryl"));
        // This line is captured among the errors on success too, so an empty error list is no sign
        // of a good start.
        Assert.Contains("AppMain onInitComplete isInit=True", errors);
        Assert.True(AppMain.Instance!.IsInitComplete);
        Assert.NotNull(VirtualFileSystem.Pack);
        Assert.True(ConfMgr.Instance.IsAllComplete);
        // These values come from the repository's content folder, so editing those rows there
        // breaks the test.
        Assert.Equal("Card", ConfMgr.Get<ModelInfo>(2)!.Model);
        Assert.Equal(0.63f, ConfMgr.Get<ModelInfo>(2)!.width);
        Assert.Equal("model/desk", ConfMgr.Get<ModelConfig>("desk")!.ResPath);
        Assert.True(PoolManager.Exists);

        Application.Quit();
        Assert.Null(VirtualFileSystem.Pack);
        Assert.False(PoolManager.Exists);
        Assert.False(BundleLoadScheduler.Exists);
    }

    [Fact]
    public void ADamagedPackStopsStartUpOnTheFileSystemMessage()
    {
        using var scope = new AppScope();
        ShippedContent.Install();
        // The bad pack lies where unpacking would put the real one. Start-up must fail on it, not
        // replace it from the sound shipped archive.
        var pack = scope.Root + "scripts/scripts.text";
        Directory.CreateDirectory(Path.GetDirectoryName(pack)!);
        File.WriteAllBytes(pack, new byte[40]);
        var (errors, failure) = Start(scope);

        Assert.Equal(AppMain.FileSystemFailed, failure);
        Assert.Contains(errors, e => e.Contains(pack, StringComparison.Ordinal));
        // Start-up stops before this step, unlike with a missing manifest, where the line is
        // logged with isInit=False.
        Assert.DoesNotContain(errors, e => e.StartsWith("AppMain onInitComplete", StringComparison.Ordinal));
        Assert.False(AppMain.Instance!.IsInitComplete);
        Application.Quit();
    }

    [Fact]
    public void AFirstRunOnAFullDiskSaysTheDiskIsFull()
    {
        using var scope = new AppScope();
        ShippedContent.Install();
        // The device's answer to a write on a full disk, as the unpacking meets it.
        int full = OperatingSystem.IsWindows() ? unchecked((int)0x80070070) : 28;
        // The second argument becomes the exception's HResult, which lets a full disk be told from
        // another IOException.
        Client.Update.InternalResMgr.AfterChunkForTests = () => throw new IOException("No space left on device", full);
        var (errors, failure) = Start(scope);

        Assert.Equal(AppMain.DiskFullFailed, failure);
        Assert.Contains(errors, e => e.Contains("could not be unpacked: the disk is full", StringComparison.Ordinal));
        Assert.False(AppMain.Instance!.IsInitComplete);
        Application.Quit();
    }

    [Fact]
    public void AMissingManifestStopsStartUpOnTheResourcesMessage()
    {
        using var scope = new AppScope();
        using var temp = new TempFolder();
        // Install also sets the streaming-assets path, so the override below has to come after it.
        // With only the archive copied, unpacking can succeed and the manifest is the first thing
        // missing.
        File.Copy(Path.Combine(ShippedContent.Install(), "scripts.ryl"), temp["scripts.ryl"]);
        Application.streamingAssetsPath = temp.Path;
        var (errors, failure) = Start(scope);

        Assert.Equal(AppMain.ResourcesFailed, failure);
        Assert.Contains("AppMain onInitComplete isInit=False", errors);
        Assert.Contains(errors, e => e.Contains("res.txt", StringComparison.Ordinal));
        Assert.False(ConfMgr.Instance.IsAllComplete);
        Application.Quit();
    }

    [Fact]
    public void AMissingBuiltInArchiveStopsStartUpOnTheFileSystemMessage()
    {
        using var scope = new AppScope();
        using var temp = new TempFolder();
        // The folder is empty, so start-up already fails at the archive, and no pack may appear in
        // the writable root.
        Application.streamingAssetsPath = temp.Path;
        var (errors, failure) = Start(scope);

        Assert.Equal(AppMain.FileSystemFailed, failure);
        Assert.Contains(errors, e => e.Contains("scripts.ryl", StringComparison.Ordinal));
        Assert.False(File.Exists(scope.Root + "scripts/scripts.text"));
        Application.Quit();
    }
}
