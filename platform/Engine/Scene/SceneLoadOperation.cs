namespace Engine;

/// <summary>
/// The asynchronous opening of a scene (<see cref="SceneManager.LoadSceneAsync"/>): its objects are made a few per
/// frame while <see cref="AsyncOperation.progress"/> rises to 0.9; then, once <see cref="allowSceneActivation"/> is
/// true, the loaded scenes are replaced in one frame and the operation is done.
/// </summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    internal SceneLoadOperation(string sceneName) => this.sceneName = sceneName;

    /// <summary>The scene being opened.</summary>
    public string sceneName { get; }

    /// <summary>When false the operation stops at 0.9 with everything made, and the switch waits until it is set.</summary>
    public bool allowSceneActivation { get; set; } = true;

    /// <summary>The opened scene once done; null before and when the scene could not be opened.</summary>
    public Scene? scene { get; private set; }

    internal SceneDescription? Description;
    internal readonly List<SceneObject> Staged = [];
    internal Action<Scene>? Build;

    internal void Report(float fraction) => SetProgress(0.9f * fraction);

    internal void Finish(Scene? opened)
    {
        scene = opened;
        Complete();
    }
}
