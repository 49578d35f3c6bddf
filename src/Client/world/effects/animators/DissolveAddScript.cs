using Engine;
using Engine.Rendering;

namespace Client.World;

/// <summary>
/// Moves the dissolve "_Amount" of the object's first renderer by one unit a second inside time windows: after
/// <see cref="Delay"/> it falls for <see cref="FadeInDuration"/> seconds (not below 0), and after a further
/// <see cref="Duration"/> it rises for <see cref="FodeOutDuration"/> seconds. Enabling starts the clock again.
/// </summary>
public sealed class DissolveAddScript : Behaviour
{
    private static readonly int AmountId = Shader.PropertyToID("_Amount");

    public float StartValue = 1f;
    public float Delay;
    public float Duration;
    public float FadeInDuration;
    public float FodeOutDuration;

    private float elapsed;
    private Material? material;
    private float amount;
    private float startFrameTime;

    /// <summary>The amount last written to "_Amount".</summary>
    public float Amount => amount;

    private void Start()
    {
        startFrameTime = Time.deltaTime;
        elapsed = 0f;
        material = GetComponentInChildren<Renderer>()?.material;
        amount = StartValue;
        Write();
    }

    private void OnEnable() => elapsed = 0f;

    private void Update()
    {
        float dt = Time.deltaTime;
        elapsed += dt;
        if (Delay > 0f && elapsed < Delay)
            return;
        if (Delay < elapsed && FadeInDuration > 0f && elapsed < Delay + FadeInDuration)
        {
            FadeIn(dt);
            return;
        }
        float outStart = Delay + FadeInDuration + Duration;
        if (FodeOutDuration > 0f && outStart < elapsed && elapsed < outStart + FodeOutDuration)
            FadeOut(dt);
    }

    // Each step moves the amount by the frame time: the durations only set the windows.
    private void FadeIn(float dt)
    {
        amount = Math.Max(0f, amount - FadeInDuration / (FadeInDuration / dt));
        Write();
    }

    private void FadeOut(float dt)
    {
        amount += FodeOutDuration / (FodeOutDuration / dt);
        Write();
    }

    private void Write() => material?.SetFloat(AmountId, amount);
}
