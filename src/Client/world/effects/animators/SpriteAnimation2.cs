using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Client.World;

/// <summary>
/// A sprite sheet its shader plays by time from "_Speed" and "_Cells" on the object's UI image (or sprite renderer).
/// The component resets the values when it starts and is enabled, and stops a one-shot run after
/// <see cref="Cells"/> / |<see cref="Speed"/>| seconds counted in frames at the application's target frame rate.
/// </summary>
public sealed class SpriteAnimation2 : Behaviour
{
    private static readonly int SpeedId = Shader.PropertyToID("_Speed");
    private static readonly int CellsId = Shader.PropertyToID("_Cells");
    private static readonly int SetYId = Shader.PropertyToID("_SetY");

    public int Cells;
    public float Speed;
    public Shader? ImageShader;
    public bool isPlayOnce;
    public int frameCounter;

    [NonSerialized]
    public Image? image;

    [NonSerialized]
    public SpriteRenderer? spriteRenderer;

    public float initialSpeed;

    private void Awake()
    {
        SpriteSheetMaterial.Attach(this, ImageShader, out image, out spriteRenderer);
        initialSpeed = Speed;
    }

    private void Start() => ResetAnimation();

    private void OnEnable() => ResetAnimation();

    private void Update()
    {
        frameCounter++;
        if (isPlayOnce && Cells / Math.Abs(Speed) * Time.targetFrameRate <= frameCounter)
        {
            isPlayOnce = false;
            SetSpeed(0f);
        }
    }

    /// <summary>Plays the sheet once from the start.</summary>
    public void PlayOnce()
    {
        ResetAnimation();
        frameCounter = 0;
        isPlayOnce = true;
    }

    public float GetSpeed() => Speed;

    public void SetSpeed(float speed)
    {
        Speed = speed;
        SpriteSheetMaterial.Of(image, spriteRenderer)?.SetFloat(SpeedId, speed);
    }

    private void ResetAnimation()
    {
        frameCounter = 0;
        Speed = initialSpeed;
        if (SpriteSheetMaterial.Of(image, spriteRenderer) is not { } m)
            return;
        m.SetFloat(SpeedId, Speed);
        m.SetInt(CellsId, Cells);
        m.SetInt(SetYId, -1);
    }
}
