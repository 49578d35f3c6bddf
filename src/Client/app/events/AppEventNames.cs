namespace Client.App;

/// <summary>The app's fixed event names, shared with the scripts; compared exactly, case included.</summary>
public static class AppEventNames
{
    public const string LoginSceneLoadComplete = "OrvApp_LoginSceneLoadComplete";
    public const string GameLeveLoadingComplete = "OrvApp_GameLeveLoadingComplete";
    public const string OnCreateMainPlayer = "OrvApp_onCreateMainPlayer";
    public const string OnCreateMainPlayerComplete = "OrvApp_onCreateMainPlayerComplete";
    public const string LanguageChange = "OrvApp_LanguageChange";
    public const string LuaProtocol = "OrvLua_Protocol";
    public const string LinkAction = "OrvApp_LinkAction";
    public const string RoleMount = "OrvRole_Mount";
    public const string RoleDisMount = "OrvRole_DisMount";
    public const string SelectTarget = "OrvSelectTarget";

    // Set when the class is first used rather than compiled in, as the scripts' side expects of these three.
    public static readonly string LoadingProgress = "OrvLoading_Progress";
    public static readonly string LoadingClose = "OrvLoading_Close";
    public static readonly string LoginUIClose = "OrvLoginUI_Close";

    /// <summary>The in-game loading view's events; the main component sends the progress one.</summary>
    public const string LoadingOnProgress = "OrvLoading_onProgress";
    public const string LoadingOnClose = "OrvLoading_onClose";
    public const string LoadingOnTips = "OrvLoading_onTips";
    public const string LoadingOnWarning = "OrvLoading_onWarning";
}
