namespace Engine.UI;

/// <summary>The stages of a canvas update, in the order they run each frame.</summary>
public enum CanvasUpdate
{
    /// <summary>Before layout.</summary>
    Prelayout = 0,

    /// <summary>The layout rebuild itself.</summary>
    Layout = 1,

    /// <summary>After every layout rebuild of the frame.</summary>
    PostLayout = 2,

    /// <summary>Before drawing: graphics build their meshes.</summary>
    PreRender = 3,

    /// <summary>After the graphics were built.</summary>
    LatePreRender = 4,

    /// <summary>The number of stages.</summary>
    MaxUpdateValue = 5,
}
