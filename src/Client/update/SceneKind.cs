namespace Client.Update;

/// <summary>What kind of scene the switcher was last asked for.</summary>
public enum SceneKind
{
    Game = 0,
    Other = 1,
}
