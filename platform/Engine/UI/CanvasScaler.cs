namespace Engine.UI;

/// <summary>
/// Sets the scale factor of a root canvas: constant pixel size (a fixed factor), or scaling with the screen from a
/// reference resolution, matching its width, its height or a blend of the two (0 width, 1 height, in log space).
/// </summary>
public sealed class CanvasScaler : UIBehaviour
{
    /// <summary>How the scale factor is chosen.</summary>
    public enum ScaleMode
    {
        /// <summary>A fixed scale factor.</summary>
        ConstantPixelSize = 0,

        /// <summary>Scaled with the screen from a reference resolution.</summary>
        ScaleWithScreenSize = 1,

        /// <summary>A fixed physical size (treated as a fixed scale factor here).</summary>
        ConstantPhysicalSize = 2,
    }

    /// <summary>How a screen of another shape than the reference is matched.</summary>
    public enum ScreenMatchMode
    {
        /// <summary>Blend between matching the width and the height.</summary>
        MatchWidthOrHeight = 0,

        /// <summary>Grow the canvas so that it is never smaller than the reference.</summary>
        Expand = 1,

        /// <summary>Shrink the canvas so that it is never larger than the reference.</summary>
        Shrink = 2,
    }

    [SerializeField] private ScaleMode m_UiScaleMode = ScaleMode.ConstantPixelSize;
    [SerializeField] private float m_ScaleFactor = 1f;
    [SerializeField] private Vector2 m_ReferenceResolution = new(800f, 600f);
    [SerializeField] private ScreenMatchMode m_ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    [SerializeField] private float m_MatchWidthOrHeight;
    [SerializeField] private float m_ReferencePixelsPerUnit = 100f;

    /// <summary>How the scale factor is chosen.</summary>
    public ScaleMode uiScaleMode { get => m_UiScaleMode; set => m_UiScaleMode = value; }

    /// <summary>The fixed scale factor of <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor { get => m_ScaleFactor; set => m_ScaleFactor = MathF.Max(0.01f, value); }

    /// <summary>The resolution the UI was laid out for.</summary>
    public Vector2 referenceResolution
    {
        get => m_ReferenceResolution;
        set => m_ReferenceResolution = new Vector2(MathF.Max(value.x, 0.00001f), MathF.Max(value.y, 0.00001f));
    }

    /// <summary>How a screen of another shape is matched.</summary>
    public ScreenMatchMode screenMatchMode { get => m_ScreenMatchMode; set => m_ScreenMatchMode = value; }

    /// <summary>0 matches the reference width, 1 the height, between them a blend.</summary>
    public float matchWidthOrHeight { get => m_MatchWidthOrHeight; set => m_MatchWidthOrHeight = Mathf.Clamp01(value); }

    /// <summary>The pixels per unit given to the canvas for sprites.</summary>
    public float referencePixelsPerUnit { get => m_ReferencePixelsPerUnit; set => m_ReferencePixelsPerUnit = value; }

    /// <summary>The scale factor for a screen of the given size.</summary>
    public float ComputeScaleFactor(Vector2 screenSize)
    {
        if (m_UiScaleMode != ScaleMode.ScaleWithScreenSize)
            return m_ScaleFactor;
        float w = screenSize.x / m_ReferenceResolution.x, h = screenSize.y / m_ReferenceResolution.y;
        return m_ScreenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(w, h),
            ScreenMatchMode.Shrink => MathF.Max(w, h),
            _ => MathF.Pow(2f, Mathf.Lerp(MathF.Log2(MathF.Max(w, 1e-6f)), MathF.Log2(MathF.Max(h, 1e-6f)), m_MatchWidthOrHeight)),
        };
    }

    /// <summary>Gives the canvas the factor for its screen area.</summary>
    internal void Handle(Canvas canvas)
    {
        Rect area = canvas.pixelRect;
        float factor = ComputeScaleFactor(new Vector2(area.width, area.height));
        if (canvas.scaleFactor != factor)
            canvas.scaleFactor = factor;
        canvas.referencePixelsPerUnit = m_ReferencePixelsPerUnit;
    }

    private void OnEnable()
    {
        if (GetComponent<Canvas>() is null)
            EngineLog.LogWarning($"The canvas scaler on '{name}' has no canvas to scale.");
    }

    private void OnDisable()
    {
        if (GetComponent<Canvas>() is { } canvas)
            canvas.scaleFactor = 1f;
    }
}
