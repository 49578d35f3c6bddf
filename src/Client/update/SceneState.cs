namespace Client.Update;

/// <summary>Whether the switcher has completed a switch yet.</summary>
public enum SceneState
{
    Transitions = 0,
    Gameing = 1,
}
