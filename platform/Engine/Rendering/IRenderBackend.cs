namespace Engine.Rendering;

/// <summary>
/// Where frames are drawn: a window (Raylib) or a headless stand-in. Scene components draw through it from
/// <see cref="IDrawable.Draw"/>; nothing else in the engine talks to the graphics library.
/// </summary>
/// <remarks>
/// Draw positions are window pixels with (0, 0) at the top-left corner and y growing downwards. Source rects are
/// texture pixels in the texture's own convention, (0, 0) at its bottom-left. Rotation is in degrees, clockwise on
/// the screen. Draw calls are valid between <see cref="BeginFrame"/> and <see cref="EndFrame"/>;
/// <see cref="IFrameHost.Render"/> makes one frame of the loaded scenes.
/// </remarks>
public interface IRenderBackend : IFrameHost, IDisposable
{
    /// <summary>Width of the drawing area in pixels.</summary>
    int Width { get; }

    /// <summary>Height of the drawing area in pixels.</summary>
    int Height { get; }

    /// <summary>The window title.</summary>
    string Title { get; set; }

    /// <summary>The colour <see cref="IFrameHost.Render"/> clears each frame to.</summary>
    Color ClearColor { get; set; }

    /// <summary>Number of frames drawn so far.</summary>
    int FramesDrawn { get; }

    /// <summary>Starts a frame, clearing the drawing area to the colour.</summary>
    void BeginFrame(Color clearColor);

    /// <summary>Ends the frame and shows it.</summary>
    void EndFrame();

    /// <summary>
    /// Draws the source rect of a texture stretched over the destination rect, multiplied by the tint, turned by
    /// <paramref name="rotation"/> degrees about <paramref name="origin"/> (pixels from the destination's top-left
    /// corner). The texture is uploaded first when its GPU copy is missing or stale.
    /// </summary>
    void DrawTexture(Texture2D texture, Rect source, Rect destination, Color tint, Vector2 origin = default, float rotation = 0f);

    /// <summary>Fills a rect with a colour (alpha blended).</summary>
    void DrawRect(Rect rect, Color color);

    /// <summary>Draws one line of text with its top-left corner at the position, <paramref name="size"/> pixels tall.</summary>
    void DrawText(string text, Vector2 position, float size, Color color);

    /// <summary>The width and height in pixels <see cref="DrawText"/> would cover.</summary>
    Vector2 MeasureText(string text, float size);

    /// <summary>
    /// Draws a triangle list (three indices per triangle) of a texture (a picture or a render texture), or of plain
    /// white when it is null: vertex
    /// positions in window pixels, texture coordinates with (0, 0) at the texture's bottom-left, and a colour per
    /// vertex multiplied with the texture. Consecutive meshes of one texture share a draw call.
    /// </summary>
    void DrawMesh(Texture? texture, ReadOnlySpan<UI.UIVertex> vertices, ReadOnlySpan<int> indices);

    /// <summary>Limits drawing to a rect of the window (pixels) until <see cref="EndClip"/>; clips do not nest.</summary>
    void BeginClip(Rect rect);

    /// <summary>Ends the clip of <see cref="BeginClip"/>.</summary>
    void EndClip();

    /// <summary>Draw calls sent in the last finished frame (a change of texture or clip starts a new one).</summary>
    int DrawCallsLastFrame { get; }

    /// <summary>Uploads the texture to the GPU now (or again when it changed); drawing does this by itself.</summary>
    void UploadTexture(Texture2D texture);

    /// <summary>Frees the texture's GPU copy; the memory copy stays and a later draw uploads it again.</summary>
    void UnloadTexture(Texture2D texture);

    /// <summary>
    /// Saves the last drawn frame as a PNG of the drawing area's size (written through a temporary file and a
    /// rename). Returns false, with a logged error, when there is no frame yet or the file cannot be written (its
    /// folder is not created).
    /// </summary>
    bool SaveScreenshot(string path);

    /// <summary>
    /// The last drawn frame as a new texture of the drawing area's size (bottom row first, opaque); null, with a
    /// logged error, when there is no frame yet.
    /// </summary>
    Texture2D? ReadFrame();
}
