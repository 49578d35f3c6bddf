namespace Engine.UI;

/// <summary>Something that can take its object out of its parent group's layout.</summary>
public interface ILayoutIgnorer
{
    /// <summary>True when the parent's layout group leaves the object alone.</summary>
    bool ignoreLayout { get; }
}
