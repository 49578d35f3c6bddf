using Engine;

namespace Client.App;

/// <summary>How the overlays draw with the engine's immediate-mode GUI.</summary>
internal static class DebugOverlayDrawing
{
    public static void DrawLines(IReadOnlyList<string> lines)
    {
    }

    public static void DrawMonitor(string? digest)
    {
    }

    public static Rect DrawErrorWindow(Rect windowRect, ref Vector2 scroll, string text) => windowRect;
}
