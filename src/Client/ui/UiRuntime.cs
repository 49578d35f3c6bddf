namespace OrvUI;

/// <summary>Puts the UI framework's static state back to its start, for tests.</summary>
public static class UiRuntime
{
    public static void ResetForTests()
    {
        UIRYLAltasMgr.ResetForTests();
        UISupport.ResetForTests();
        UIPluginFactory.ResetForTests();
        UpdateProgressPanel.ResetForTests();
        RenderTextureCameraPool.ResetForTests();
    }
}
