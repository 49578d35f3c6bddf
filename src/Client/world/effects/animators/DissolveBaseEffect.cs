using Engine;
using Engine.Rendering;
using Tween;

namespace Client.World;

/// <summary>
/// Dissolves a model by giving its renderers copies of a dissolve material (each with the texture of the material it
/// replaces) and tweening their "_Amount"; <see cref="Dissolve"/> burns it away, <see cref="Appear"/> brings it in.
/// The renderers get their own materials back when the component is disabled or destroyed.
/// </summary>
public abstract class DissolveBaseEffect : Behaviour
{
    /// <summary>The built-in dissolve material of mode 1.</summary>
    public const string DissolveMaterial = "mats/Dissolve";

    /// <summary>The built-in dissolve material of mode 2, tinted through "_TintColor".</summary>
    public const string TintedDissolveMaterial = "mats/Dissolve2";

    protected static readonly int AmountId = Shader.PropertyToID("_Amount");
    private static readonly int TintColorId = Shader.PropertyToID("_TintColor");

    public float amount;
    public float step;
    public bool finished;

    /// <summary>The dissolve copies the renderers show now.</summary>
    [NonSerialized]
    public List<Material> dissolveMaterials = [];

    /// <summary>Each renderer's own materials, given back on disable and destroy.</summary>
    [NonSerialized]
    public Dictionary<Renderer, List<Material?>> previousMaterials = [];

    public float fadeTime;
    public float extraValue;

    private TweenRef _tween;

    /// <summary>
    /// Gives every renderer of the object and its active descendants (but particles and the "TransparentFX" and
    /// "Title" layers) copies of the dissolve material of <paramref name="mode"/> (1, or 2 tinted with
    /// <paramref name="tint"/>; other modes change no material), then runs <see cref="OnExecute"/>. A second call
    /// starts again from the renderers' own materials, which stay the ones given back.
    /// </summary>
    public void Execute(float duration, int mode, Color tint)
    {
        fadeTime = duration;
        if (mode is 1 or 2)
        {
            string path = mode == 1 ? DissolveMaterial : TintedDissolveMaterial;
            if (BuiltinResources.LoadMaterial(path) is not { } template)
            {
                EngineLog.LogError($"{GetType().Name} on \"{sceneObject.name}\": no material \"{path}\"; the dissolve does not start");
                return;
            }
            StopTween();
            dissolveMaterials.Clear();
            foreach (Renderer renderer in GetComponentsInChildren<Renderer>())
            {
                int layer = renderer.sceneObject.layer;
                if (layer == GameLayers.TransparentFX || layer == GameLayers.Title || renderer is ParticleSystemRenderer)
                    continue;
                // A renderer already dissolving keeps its own materials as the ones to give back.
                if (!previousMaterials.TryGetValue(renderer, out List<Material?>? own))
                {
                    own = [.. renderer.sharedMaterials];
                    previousMaterials[renderer] = own;
                }
                var swapped = new Material?[own.Count];
                for (int i = 0; i < own.Count; i++)
                {
                    if (own[i] is not { } current)
                        continue;
                    var copy = new Material(template) { mainTexture = current.mainTexture };
                    if (mode == 2)
                        copy.SetColor(TintColorId, tint);
                    dissolveMaterials.Add(copy);
                    swapped[i] = copy;
                }
                renderer.sharedMaterials = swapped;
            }
        }
        OnExecute();
    }

    /// <summary>What the effect does once the materials are swapped.</summary>
    protected virtual void OnExecute()
    {
    }

    /// <summary>Tweens <see cref="amount"/> to <paramref name="to"/> over <see cref="fadeTime"/>, writing "_Amount" at every step.</summary>
    protected void TweenAmount(float to, Action onComplete)
    {
        StopTween();
        Tweener t = Tweens.To(() => amount, WriteAmount, to, fadeTime).SetTarget(this);
        _tween = new TweenRef(t);
        t.OnComplete(onComplete);
    }

    /// <summary>Sets <see cref="amount"/> and writes it into every dissolve material.</summary>
    protected void WriteAmount(float value)
    {
        amount = value;
        foreach (Material m in dissolveMaterials)
            m.SetFloat(AmountId, value);
    }

    private void StopTween()
    {
        TweenHandle? running = _tween.Handle;
        _tween = default;
        running?.Kill();
    }

    // The renderers get their own materials back, so a pooled or reused model never keeps the dissolve copies.
    private void Restore()
    {
        StopTween();
        foreach ((Renderer renderer, List<Material?> own) in previousMaterials)
        {
            if (EngineObject.IsAlive(renderer))
                renderer.sharedMaterials = [.. own];
        }
        previousMaterials.Clear();
        dissolveMaterials.Clear();
    }

    private void OnDisable() => Restore();

    private void OnDestroy() => Restore();
}
