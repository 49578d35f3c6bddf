namespace Client.Update;

/// <summary>The scripts' facade of the in-game loading view; every operation does nothing when there is no view.</summary>
public static class LoadingExtend
{
    /// <summary>Whether the view exists and its loading object is active.</summary>
    public static bool IsActive() => GameLoadingView.IsActive();

    /// <summary>Shows or hides the view, resetting the bar to its lowest value, the percentage to "0%" and the tip.</summary>
    public static void ShowLoading(bool isActive) => GameLoadingView.ShowLoading(isActive);

    /// <summary>Shows the view when hidden, sets a non-empty tip, the bar to p (not below its lowest value) and the percentage.</summary>
    public static void RefreshLoading(float p, string? tips) => GameLoadingView.RefreshLoading(p, string.IsNullOrEmpty(tips) ? "" : tips);

    /// <summary>Reports progress p of the script start-up stage; the stage table turns it into the bar's value.</summary>
    public static void InitLuaStateRefresh(float p, string? tips) =>
        LoadingStageProgress.Report(LoadingStage.LuaState, p, string.IsNullOrEmpty(tips) ? "" : tips);

    /// <summary>Sets the tip line.</summary>
    public static void setLoadingTip(string? tips) => GameLoadingView.SetLoadingTip(tips);

    /// <summary>Shows the named atlas sprite as the background.</summary>
    public static void setLoadingBackImg(string? name) => GameLoadingView.SetLoadingBackImg(name);
}
