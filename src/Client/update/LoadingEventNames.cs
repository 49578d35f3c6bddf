using Client.App;

namespace Client.Update;

/// <summary>The names of the loading events that scripts send and the in-game loading view listens to.</summary>
public static class LoadingEventNames
{
    /// <summary>Arguments: the progress as a float, the tip text.</summary>
    public const string OnProgress = AppEventNames.LoadingOnProgress;

    /// <summary>No arguments: hides the view.</summary>
    public const string OnClose = AppEventNames.LoadingOnClose;

    /// <summary>Argument: the tip text.</summary>
    public const string OnTips = AppEventNames.LoadingOnTips;

    /// <summary>Arguments: the warning text, the confirm action.</summary>
    public const string OnWarning = AppEventNames.LoadingOnWarning;
}
