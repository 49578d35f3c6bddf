namespace Engine;

/// <summary>
/// The legacy animation component, found on models made for it. This engine plays no legacy animation: the component
/// only holds its clip, so code can tell such models apart and reach the clip's data.
/// </summary>
public sealed class Animation : Behaviour
{
    /// <summary>The component's clip, or null.</summary>
    public AnimationClip? clip { get; set; }
}
