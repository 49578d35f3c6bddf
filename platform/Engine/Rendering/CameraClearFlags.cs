namespace Engine.Rendering;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>The sky (drawn as the background colour here).</summary>
    Skybox = 1,

    /// <summary>A solid background colour.</summary>
    SolidColor = 2,

    /// <summary>Only the depth.</summary>
    Depth = 3,

    /// <summary>Nothing.</summary>
    Nothing = 4,
}
