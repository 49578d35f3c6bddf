namespace Engine;

/// <summary>
/// Places a behaviour type's per-frame hooks (Update, LateUpdate, OnGUI) among the other types': lower orders run
/// first, 0 for types without the attribute, and types of the same order in the order they first joined. A component
/// that must see where another put the camera this frame (a shake over a placed camera) runs after it.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class DefaultExecutionOrderAttribute(int order) : Attribute
{
    public int order { get; } = order;
}
