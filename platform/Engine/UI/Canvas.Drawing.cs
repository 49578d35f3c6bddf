using Engine.Rendering;

namespace Engine.UI;

/// <summary>The drawing half of the canvas: its graphics, in hierarchy order, batched by texture, material and clip.</summary>
public sealed partial class Canvas : IDrawable
{
    /// <summary>Added to the draw order of overlay canvases so that they draw over the world.</summary>
    internal const int OverlayDrawOrder = 1 << 24;

    // Made at the first draw: a nested canvas that draws with its parent never needs one.
    private CanvasBatcher? _batcher;

    /// <summary>
    /// Where the canvas draws among the scene's drawables: overlay canvases after everything else; within a kind, by
    /// sorting layer, then sorting order. A nested canvas that draws with its parent is drawn by it.
    /// </summary>
    public int DrawOrder
    {
        get
        {
            int order = Math.Clamp(m_SortingOrder, -32768, 32767) + SortingLayer.GetLayerValueFromName(m_SortingLayerName) * 65536;
            return renderMode == RenderMode.ScreenSpaceOverlay || rootCanvas.m_Camera is null && renderMode == RenderMode.ScreenSpaceCamera
                ? OverlayDrawOrder + order
                : order;
        }
    }

    /// <summary>Draw calls the canvas sent in its last draw.</summary>
    public int lastDrawCalls { get; private set; }

    /// <summary>Graphics the canvas drew in its last draw.</summary>
    public int lastGraphicCount { get; private set; }

    /// <inheritdoc/>
    public void Draw(IRenderBackend backend)
    {
        if (!drawsItself)
            return;
        (_batcher ??= new CanvasBatcher()).Draw(this, backend, out int calls, out int graphics);
        lastDrawCalls = calls;
        lastGraphicCount = graphics;
    }

    /// <summary>The camera a canvas's points are projected through, or null for screen pixels.</summary>
    internal Camera? ProjectionCamera
    {
        get
        {
            Canvas root = rootCanvas;
            return root.m_RenderMode switch
            {
                RenderMode.ScreenSpaceCamera => root.m_Camera is { } c && IsAlive(c) ? c : null,
                RenderMode.WorldSpace => root.m_Camera is { } w && IsAlive(w) ? w : Camera.main,
                _ => null,
            };
        }
    }
}
