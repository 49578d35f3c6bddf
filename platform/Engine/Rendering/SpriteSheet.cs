namespace Engine.Rendering;

/// <summary>
/// Frames laid out in a grid on one texture, numbered left to right from the top row: cut into sprites for the frame
/// animators, or drawn one cell at a time by a sprite-sheet material. A material is a sprite sheet when its "_Cells"
/// (the number of frames) is above 0; "_Column" gives the frames per row (all in one row when it is not set), and the
/// frame shown is "_Step", or, without a step, the game time times "_Speed" frames per second.
/// </summary>
public sealed class SpriteSheet
{
    static readonly int CellsId = Shader.PropertyToID("_Cells");
    static readonly int ColumnId = Shader.PropertyToID("_Column");
    static readonly int StepId = Shader.PropertyToID("_Step");
    static readonly int SpeedId = Shader.PropertyToID("_Speed");

    readonly Sprite[] _frames;

    SpriteSheet(Texture2D texture, Sprite[] frames)
    {
        this.texture = texture;
        _frames = frames;
    }

    /// <summary>The texture the frames are cut from.</summary>
    public Texture2D texture { get; }

    /// <summary>The number of frames.</summary>
    public int frameCount => _frames.Length;

    /// <summary>The frame at an index (wrapping around the count, negative indices too).</summary>
    public Sprite GetFrame(int index) => _frames[Wrap(index, _frames.Length)];

    /// <summary>All frames in order (a copy).</summary>
    public Sprite[] frames => (Sprite[])_frames.Clone();

    /// <summary>
    /// Cuts a texture into <paramref name="columns"/> by <paramref name="rows"/> equal cells and keeps the first
    /// <paramref name="count"/> of them (all when it is 0 or less), each a sprite named after the texture and its index
    /// with the pivot given as a fraction of the cell. A grid that does not fit the texture gives null and an error.
    /// </summary>
    public static SpriteSheet? Slice(Texture2D texture, int columns, int rows, int count = 0, Vector2? pivot = null, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (columns < 1 || rows < 1 || texture.width / columns < 1 || texture.height / rows < 1)
        {
            EngineLog.LogError($"SpriteSheet: a {columns}x{rows} grid does not fit the {texture.width}x{texture.height} texture '{texture.name}'");
            return null;
        }
        int cells = count > 0 ? Math.Min(count, columns * rows) : columns * rows;
        int width = texture.width / columns, height = texture.height / rows;
        var frames = new Sprite[cells];
        for (int i = 0; i < cells; i++)
        {
            int column = i % columns, row = i / columns;
            var rect = new Rect(column * width, texture.height - (row + 1) * height, width, height);
            Sprite sprite = Sprite.Create(texture, rect, pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit)!;
            sprite.name = $"{texture.name}_{i}";
            frames[i] = sprite;
        }
        return new SpriteSheet(texture, frames);
    }

    /// <summary>
    /// The texture coordinates (x min, y min, x max, y max) of the frame a sprite-sheet material shows within a
    /// sprite's own coordinates, or the sprite's coordinates unchanged when the material is not a sprite sheet.
    /// </summary>
    public static Vector4 FrameUV(Material? material, Vector4 uv)
    {
        if (material is null || !material.HasProperty(CellsId))
            return uv;
        int cells = (int)material.GetFloat(CellsId);
        if (cells <= 0)
            return uv;
        int columns = material.HasProperty(ColumnId) ? (int)material.GetFloat(ColumnId) : 0;
        float step = material.HasProperty(StepId) ? material.GetFloat(StepId)
            : material.HasProperty(SpeedId) ? Time.time * material.GetFloat(SpeedId) : 0f;
        return CellUV(uv, cells, columns, float.IsFinite(step) ? (int)MathF.Floor(step) : 0);
    }

    /// <summary>
    /// The texture coordinates of frame <paramref name="frame"/> (wrapping) of <paramref name="cells"/> frames laid
    /// out <paramref name="columns"/> to a row (one row when 0 or less) over the coordinates <paramref name="uv"/>.
    /// </summary>
    public static Vector4 CellUV(Vector4 uv, int cells, int columns, int frame)
    {
        if (cells <= 0)
            return uv;
        if (columns <= 0 || columns > cells)
            columns = cells;
        int rows = (cells + columns - 1) / columns;
        int cell = Wrap(frame, cells);
        int column = cell % columns, row = cell / columns;
        float w = (uv.z - uv.x) / columns, h = (uv.w - uv.y) / rows;
        float x = uv.x + column * w, top = uv.w - row * h;
        return new Vector4(x, top - h, x + w, top);
    }

    static int Wrap(int index, int count) => count == 0 ? throw new InvalidOperationException("The sheet has no frames.") : ((index % count) + count) % count;
}
