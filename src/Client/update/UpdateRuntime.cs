using Client.Update.Http;
using Client.Update.PatchChain;
using OrvAppLancher.Version;

namespace Client.Update;

/// <summary>Puts the network and download layer's static state back to its start, for tests.</summary>
public static class UpdateRuntime
{
    /// <summary>Forgets the agent, the patch driver, the list fetcher, both loaders and managers (their workers stopped), the dispatcher and the completion queue.</summary>
    public static void ResetForTests()
    {
        OrvUpdateAgent.ResetForTests();
        PatchChainUpdater.ResetForTests();
        UpdateListFetcher.ResetForTests();
        OrvCommon.HTTP.OrvHttpLoader.ResetForTests();
        OrvNet.OrvHttpLoader.ResetForTests();
        OrvCommon.HTTP.DownloadManager.ResetForTests();
        OrvNet.NetDownloadManager.ResetForTests();
        OrvLoom.ResetForTests();
        MainThreadQueue.ResetForTests();
        PatchTrust.Current = new PatchTrust([], false);
    }
}
