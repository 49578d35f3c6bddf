using System.Collections;
using Engine;
using Engine.Rendering;
using Tween;

namespace Client.World;

/// <summary>
/// When enabled, shows the first renderer's "_TintColor" at full alpha, waits <see cref="WaitSec"/> seconds and fades
/// the alpha to 0 over <see cref="fadeSec"/> seconds.
/// </summary>
public sealed class DissolveNoVertexScript : Behaviour
{
    private static readonly int TintColorId = Shader.PropertyToID("_TintColor");

    public float WaitSec;
    public float fadeSec;
    public Color tint;

    [NonSerialized]
    public Renderer? targetRenderer;

    private Routine? _routine;

    private void OnEnable()
    {
        targetRenderer = GetComponentInChildren<Renderer>();
        if (targetRenderer?.material is not { } material)
            return;
        tint = material.GetColor(TintColorId);
        tint.a = 1f;
        Write();
        _routine = StartRoutine(WaitAndFade());
    }

    private IEnumerator WaitAndFade()
    {
        yield return new WaitForSeconds(WaitSec);
        Tweens.To(() => tint.a, a =>
        {
            tint.a = a;
            Write();
        }, 0f, fadeSec);
    }

    // Once the component is gone its renderer is forgotten, so a fade still running writes nothing.
    private void Write()
    {
        if (EngineObject.IsAlive(targetRenderer))
            targetRenderer.material?.SetColor(TintColorId, tint);
    }

    private void StopWaiting()
    {
        StopRoutine(_routine);
        _routine = null;
    }

    private void OnDisable() => StopWaiting();

    private void OnDestroy()
    {
        StopWaiting();
        targetRenderer = null;
    }
}
