/*
 * Awake puts a new material on the image or sprite renderer, Start and each enable copy the stored
 * fields into it, and SetStep moves the cell in between.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Client.World;

/// <summary>Shows one cell ("_Step" of "_Cells") of a sprite-sheet shader on the object's UI image (or sprite renderer).</summary>
public sealed class SpriteStep : Behaviour
{
    private static readonly int StepId = Shader.PropertyToID("_Step");
    private static readonly int CellsId = Shader.PropertyToID("_Cells");

    public int Cells;
    public float Step;
    public Shader? ImageShader;

    [NonSerialized]
    public Image? image;

    [NonSerialized]
    public SpriteRenderer? spriteRenderer;

    private void Awake() => SpriteSheetMaterial.Attach(this, ImageShader, out image, out spriteRenderer);

    private void Start() => ResetAnimation();

    private void OnEnable() => ResetAnimation();

    /// <summary>
    /// The field is stored even when there is no material to write, so a later ResetAnimation still
    /// applies it.
    /// </summary>
    public void SetStep(float step)
    {
        Step = step;
        SpriteSheetMaterial.Of(image, spriteRenderer)?.SetFloat(StepId, step);
    }

    /// <summary>
    /// Only this writes Cells, so changing it afterwards shows at the next enable.
    /// </summary>
    private void ResetAnimation()
    {
        if (SpriteSheetMaterial.Of(image, spriteRenderer) is not { } m)
            return;
        m.SetFloat(StepId, Step);
        m.SetInt(CellsId, Cells);
    }
}
