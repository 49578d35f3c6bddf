namespace Engine.Rendering;

/// <summary>What the graphics device can do: every drawing feature the engine offers is there on the desktop.</summary>
public static class SystemInfo
{
    /// <summary>Whether full-screen image effects can run (always: they run on the GPU in the window, on the CPU headless).</summary>
    public static bool supportsImageEffects => true;

    /// <summary>Whether cameras can render into render textures (always).</summary>
    public static bool supportsRenderTextures => true;
}
