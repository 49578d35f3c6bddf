namespace OrvAppLancher.Version;

/// <summary>The launcher's entry to the version check.</summary>
public static class OrvVersionAgent
{
    public static void CheckVersion(IUpdateSetting setting, IUpdateListener listener) => OrvUpdateAgent.CheckVersion(setting, listener);
}
