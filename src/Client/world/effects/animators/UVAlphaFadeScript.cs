using System.Collections;
using Engine;
using Engine.Rendering;
using Tween;

namespace Client.World;

/// <summary>
/// Fades the first renderer's "_TintColor" alpha in from 0 to 1 after <see cref="Delay"/>, holds it for
/// <see cref="Duration"/> and fades it out again; the fade-out takes <see cref="FadeInDuration"/> too (effect
/// templates are tuned to that, so <see cref="FodeOutDuration"/> stays a template value nothing reads).
/// </summary>
public sealed class UVAlphaFadeScript : Behaviour
{
    private static readonly int TintColorId = Shader.PropertyToID("_TintColor");

    public float Delay;
    public float Duration;
    public float FadeInDuration;
    public float FodeOutDuration;
    public bool UVAnimation = true;
    public float OffsetX = 1f;
    public float OffsetY = 1f;
    public Color tint;

    [NonSerialized]
    public Material? material;

    public float amount;
    public float startFrameTime;
    public Vector2 uvOffset;

    private void Start()
    {
        material = GetComponentInChildren<Renderer>()?.material;
        amount = 0f;
        if (material != null)
            tint = material.GetColor(TintColorId);
        if (Delay > 0f)
            StartRoutine(DelayFadeIn());
        else
            FadeIn();
    }

    private IEnumerator DelayFadeIn()
    {
        yield return new WaitForSeconds(Delay);
        FadeIn();
    }

    private void FadeIn()
    {
        amount = 0f;
        tint.a = 0f;
        Write();
        FadeAlpha(1f).OnComplete(OnFadeInDone);
    }

    private void OnFadeInDone()
    {
        if (Duration > 0f)
            StartRoutine(DelayFadeOut());
        else
            FadeOut();
    }

    private IEnumerator DelayFadeOut()
    {
        yield return new WaitForSeconds(Duration);
        FadeOut();
    }

    private void FadeOut() => FadeAlpha(0f);

    private Tweener FadeAlpha(float to) => Tweens.To(() => tint.a, a =>
    {
        tint.a = a;
        Write();
    }, to, FadeInDuration).SetTarget(this);

    private void Write() => material?.SetColor(TintColorId, tint);
}
