using Client.App;

namespace Client.Update;

/// <summary>
/// The scripts' way into scene loading: remembers the current scene, skips the load when the same scene is asked for
/// again, and tells the scripts with event 910 when the scene is ready.
/// </summary>
public sealed class SceneSwitcher
{
    private static SceneSwitcher? s_instance;

    /// <summary>The switcher, made on first use.</summary>
    public static SceneSwitcher GetInstance() => s_instance ??= new SceneSwitcher();

    public SceneKind Kind { get; private set; } = SceneKind.Game;

    /// <summary>The scene last switched to, or null before the first switch.</summary>
    public string? CurrentScene { get; private set; }

    /// <summary><see cref="SceneState.Transitions"/> until the first switch completes, then <see cref="SceneState.Gameing"/>.</summary>
    public SceneState State { get; private set; } = SceneState.Transitions;

    /// <summary>
    /// Switches to the scene: at once when it is the current one, otherwise after its bundle and scene have loaded. A
    /// switch whose bundle fails leaves the current scene as it was (so the next switch to that name loads again); the
    /// scripts still hear the end.
    /// </summary>
    public void SwitchScene(string name)
    {
        Kind = SceneKind.Other;
        if (name == CurrentScene)
        {
            Complete();
            return;
        }
        string? previous = CurrentScene;
        CurrentScene = name;
        SceneLoader.Instance.Load(name, Complete, () =>
        {
            if (CurrentScene == name)
                CurrentScene = previous;
        });
    }

    /// <summary>Marks the kind as a game; the value is not used.</summary>
    public void SetGameKind(short kind) => Kind = SceneKind.Game;

    // In the editor the objects of a scene would get their shaders looked up again by name; this engine's renderers
    // keep their shaders by name already (as the pools find), so there is nothing to rebind.
    private void Complete()
    {
        State = SceneState.Gameing;
        AppServices.Scripts.Notify(CodeConstants.Code910);
    }

    internal static void ResetForTests() => s_instance = null;
}
