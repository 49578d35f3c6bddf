/*
 * Takes the version agent's progress, prompts and requests; in AppLauncher, onFinish stores the
 * versions, closes the loading screen and starts the game.
 */
namespace OrvAppLancher;

/// <summary>The listener of every step of the version check and patching.</summary>
public interface IUpdateListener
{
    void onPatchedProgresss(float progress, string tips);

    void onPatchedTips(string tips);

    void onPatchedWarning(string tips, Action? handle);

    void onContactUs(Action? handle);

    void onPatched(string clientVersion, string resVersion);

    void onFinish(string clientVersion, string resVersion);

    void installApk(string appFile);

    void onClearAppCache();

    /// <summary>
    /// AppLauncher answers with true, 3 and the text, or false, 4 and the error.
    /// </summary>
    void getWWWData(string url, Action<bool, int, string>? handle);

    void setShVer(int ver);
}
