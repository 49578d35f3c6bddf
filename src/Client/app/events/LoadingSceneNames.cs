namespace Client.App;

/// <summary>Names of the two scene objects that carry the start-up.</summary>
public static class LoadingSceneNames
{
    /// <summary>The root object of the launcher host and the game's main component.</summary>
    public const string App = "_App";

    /// <summary>The loading screen's object.</summary>
    public const string LoadingScene = "LoadingScene";
}
