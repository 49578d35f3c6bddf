using Engine;

namespace Client.Update;

/// <summary>
/// What the in-game loading view takes from the UI widget framework: the image facade of its background and the
/// click callback of an object's pointer-event listener. The UI framework installs its own; until then the background
/// facade is a component of the object that implements <see cref="ILoadingBackImage"/> (usually none, so background
/// changes do nothing) and clicks come through an engine click relay.
/// </summary>
public static class LoadingViewWidgets
{
    /// <summary>The image facade of an object (its own, or a new one added to it); null when there is none.</summary>
    public static Func<SceneObject, ILoadingBackImage?> BackImageOf { get; set; } = DefaultBackImageOf;

    /// <summary>Makes a click on the object run the action, replacing any click action set before.</summary>
    public static Action<SceneObject, Action> SetClick { get; set; } = LoadingClickRelay.Set;

    private static ILoadingBackImage? DefaultBackImageOf(SceneObject obj) => obj.GetComponent<ILoadingBackImage>();

    internal static void ResetForTests()
    {
        BackImageOf = DefaultBackImageOf;
        SetClick = LoadingClickRelay.Set;
    }
}
