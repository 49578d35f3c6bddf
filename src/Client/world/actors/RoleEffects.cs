/*
 * Changes how an actor looks for a while, either by writing shader properties on its renderers'
 * materials or by swapping those materials for copies of a template. RoleEffectFactory.Create
 * reads the arguments, builds the effect, attaches it to its widget and begins it; from then on
 * the holder has to call Tick, poll IsFinished and finally call Stop. Begin fills m_materials, the
 * list SetAll writes through, and Restore empties it, so property writes only have an effect
 * between the two. The fades advance by a tween, the hit and the dissolve by Tick.
 */
using Client.App;
using Engine;
using Engine.Rendering;
using Tween;

namespace Client.World;

/// <summary>The kinds of actor material effect; Freeze and Gray make none.</summary>
public enum RoleEffectType
{
    None = 0,
    Freeze = 1,
    Gray = 2,
    Dissolve = 3,
    Hit = 4,
    FadeIn = 5,
    FadeOut = 6,
}

/// <summary>
/// One timed effect on the materials of an actor's renderers. Its arguments are read and checked before any material
/// is touched. An effect that replaced materials gives back only those still showing its replacements; one started on
/// top of it has its saved list pointed at the originals first, so overlapping effects end as if undone in reverse.
/// </summary>
public abstract class RoleEffectBase
{
    protected static readonly Color NoHit = new(0f, 0f, 0f, 1f);

    protected RoleEffectWidget? m_owner;
    protected readonly Dictionary<Renderer, Material?[]> m_savedMaterials = [];
    /// <summary>
    /// Holds the instances read back from the renderer, not the materials assigned to it, because
    /// Restore and Rebase compare by identity with what the renderer shows.
    /// </summary>
    protected readonly Dictionary<Renderer, Material?[]> m_replacements = [];
    protected readonly List<Material> m_materials = [];
    protected ArgPack? m_args;

    public abstract RoleEffectType Type { get; }

    /// <summary>
    /// Has to run before Begin, which reads the renderers through m_owner.
    /// </summary>
    internal void Attach(RoleEffectWidget owner, ArgPack? args)
    {
        m_owner = owner;
        m_args = args;
    }

    /// <summary>
    /// Restoring empties the saved maps, so a second call finds nothing to put back.
    /// </summary>
    public virtual void Stop()
    {
        Restore();
        m_owner = null;
    }

    public virtual void Restore()
    {
        foreach ((Renderer renderer, Material?[] saved) in m_savedMaterials)
        {
            // The whole array has to match in length, order and identity; one slot changed by
            // someone else leaves the renderer as it is. Destroyed renderers are skipped.
            if (renderer != null && m_replacements.TryGetValue(renderer, out Material?[]? mine)
                && renderer.sharedMaterials.AsSpan().SequenceEqual(mine))
                renderer.sharedMaterials = saved;
        }
        m_savedMaterials.Clear();
        m_replacements.Clear();
        m_materials.Clear();
    }

    /// <summary>Points saved materials that are the other effect's replacements at what that effect saved.</summary>
    internal void Rebase(RoleEffectBase under)
    {
        // Example: the lower effect saved A and shows B, this one saved B and shows C. Afterwards
        // this one holds A, so when the lower effect ends first it sees C and leaves it, and this
        // one later gives back A. Call it before the other effect's Restore, which clears both
        // maps read here.
        foreach ((Renderer renderer, Material?[] saved) in m_savedMaterials)
        {
            if (!under.m_replacements.TryGetValue(renderer, out Material?[]? theirs) || !under.m_savedMaterials.TryGetValue(renderer, out Material?[]? originals))
                continue;
            for (int i = 0; i < saved.Length && i < theirs.Length; i++)
            {
                if (ReferenceEquals(saved[i], theirs[i]))
                    saved[i] = originals[i];
            }
        }
    }

    /// <summary>
    /// Called once for each material slot by the base Begin; null leaves that slot empty. Effects
    /// that work in place return null and override Begin, so their renderers keep their materials.
    /// </summary>
    public abstract Material? CreateMaterial();

    public abstract bool IsFinished();

    public virtual void Begin()
    {
        foreach (Renderer renderer in RoleEffectWidget.Affected(m_owner!.sceneObject))
        {
            Material?[] saved = renderer.materials;
            var replaced = new Material?[saved.Length];
            for (int i = 0; i < saved.Length; i++)
            {
                Material? copy = CreateMaterial();
                // The copy takes over the texture of the slot it replaces, so the actor keeps its
                // own picture under the new shader.
                if (copy != null)
                    copy.mainTexture = saved[i]?.mainTexture;
                replaced[i] = copy;
            }
            renderer.sharedMaterials = replaced;
            // The renderer's own instances of the replacements: the ones drawn, and the ones later effects work on.
            replaced = renderer.materials;
            foreach (Material? m in replaced)
            {
                if (m != null)
                    m_materials.Add(m);
            }
            m_savedMaterials[renderer] = saved;
            m_replacements[renderer] = replaced;
        }
        // Comes last because OnBegin sets starting values through m_materials, which is complete
        // only now.
        OnBegin();
    }

    public abstract void Tick(float deltaTime);

    protected abstract void OnBegin();

    /// <summary>The materials of the affected renderers, worked on in place.</summary>
    protected void TakeOwnMaterials()
    {
        foreach (Renderer renderer in RoleEffectWidget.Affected(m_owner!.sceneObject))
        {
            foreach (Material? m in renderer.materials)
            {
                if (m != null)
                    m_materials.Add(m);
            }
        }
    }

    protected void SetAll(string property, float value)
    {
        foreach (Material m in m_materials)
            m.SetFloat(property, value);
    }

    protected void SetAll(string property, Color value)
    {
        foreach (Material m in m_materials)
            m.SetColor(property, value);
    }
}

/// <summary>The fades: no replacement, "_Alpha" on the materials in render queue 3001, queues restored after.</summary>
public abstract class RoleAlphaEffect : RoleEffectBase
{
    private const int FadeQueue = 3001;

    protected bool m_finished;
    protected float m_duration;
    private readonly Dictionary<Material, int> m_savedQueues = [];
    private Tweener? m_tween;

    internal RoleAlphaEffect(float duration) => m_duration = duration;

    protected abstract float From { get; }

    public override Material? CreateMaterial() => null;

    public override bool IsFinished() => m_finished;

    public override void Tick(float deltaTime)
    {
    }

    public override void Begin()
    {
        TakeOwnMaterials();
        // The queues must be recorded before OnBegin overwrites them with FadeQueue.
        foreach (Material m in m_materials)
            m_savedQueues[m] = m.renderQueue;
        OnBegin();
    }

    protected override void OnBegin()
    {
        m_finished = false;
        foreach (Material m in m_materials)
            m.renderQueue = FadeQueue;
        SetAll("_Alpha", From);
        // The tween reads and writes this captured local, not the materials. It runs to 1 - From:
        // a fade in goes from 0 to 1, a fade out from 1 to 0.
        float alpha = From;
        m_tween = Tweens.To(() => alpha, v =>
        {
            alpha = v;
            SetAll("_Alpha", v);
        }, 1f - From, m_duration).SetEase(Ease.Linear).OnComplete(() => m_finished = true);
    }

    public override void Stop()
    {
        foreach (Material m in m_materials)
            m.renderQueue = FadeQueue;
        // Stopping leaves the actor fully opaque, after a fade out too. It has to precede
        // base.Stop, whose Restore empties the material list.
        SetAll("_Alpha", 1f);
        base.Stop();
        if (m_tween is { IsActive: true } tween)
        {
            // By now the material list is empty, so the last value the tween writes on completion
            // reaches no material and the alpha of 1 stands. The kill applies only if the same run
            // is still active; a changed generation means the tween object has moved on to another
            // run.
            uint run = tween.Generation;
            tween.Complete();
            if (tween.IsActive && tween.Generation == run)
                tween.Kill();
        }
        m_tween = null;
    }

    /// <summary>
    /// Does not call the base version, since a fade replaces no materials and has only queues to
    /// put back.
    /// </summary>
    public override void Restore()
    {
        foreach ((Material m, int queue) in m_savedQueues)
            m.renderQueue = queue;
        m_savedQueues.Clear();
        m_materials.Clear();
    }
}

public sealed class RoleFadeInEffect(float duration) : RoleAlphaEffect(duration)
{
    public override RoleEffectType Type => RoleEffectType.FadeIn;

    protected override float From => 0f;
}

public sealed class RoleFadeOutEffect(float duration) : RoleAlphaEffect(duration)
{
    public override RoleEffectType Type => RoleEffectType.FadeOut;

    protected override float From => 1f;
}

/// <summary>A coloured flash through "_HitColor" for a duration.</summary>
public sealed class RoleHitEffect(float duration, Color32 color, int mode) : RoleEffectBase
{
    private readonly float m_duration = duration;
    private float m_elapsed;
    private readonly int m_mode = mode;
    private readonly Color32 m_hitColor = color;

    public override RoleEffectType Type => RoleEffectType.Hit;

    public int Mode => m_mode;

    public override Material? CreateMaterial() => null;

    public override void Begin()
    {
        TakeOwnMaterials();
        OnBegin();
    }

    protected override void OnBegin() => SetAll("_HitColor", m_hitColor);

    public override void Tick(float deltaTime) => m_elapsed += deltaTime;

    public override bool IsFinished()
    {
        // Asking has a side effect: once the time is up, the flash colour is cleared here, before
        // anyone calls Stop. A duration of 0 is finished at the first call.
        if (m_duration > m_elapsed)
            return false;
        SetAll("_HitColor", NoHit);
        return true;
    }

    /// <summary>
    /// Clears the colour as well, so a flash stopped early does not stay on the actor.
    /// </summary>
    public override void Restore()
    {
        SetAll("_HitColor", NoHit);
        m_materials.Clear();
    }
}

/// <summary>Replaces the materials with copies of "mats/Dissolve" and runs "_Amount" up at 0.8 a second.</summary>
public sealed class RoleDissolveEffect(float end, Material template) : RoleEffectBase
{
    private const float Rate = 0.8f;

    /// <summary>
    /// Despite its name this is a value of "_Amount", not seconds: an end of 1 is reached after 1 /
    /// 0.8 = 1.25 seconds of ticks.
    /// </summary>
    private readonly float m_duration = end;
    private float m_amount;

    public override RoleEffectType Type => RoleEffectType.Dissolve;

    public override Material? CreateMaterial() => new(template);

    protected override void OnBegin() => SetAll("_Amount", 0f);

    public override void Tick(float deltaTime)
    {
        m_amount += deltaTime * Rate;
        SetAll("_Amount", m_amount);
    }

    public override bool IsFinished() => m_duration <= m_amount;
}

/// <summary>Makes and begins the effect of a kind, once its arguments have been read and checked.</summary>
public static class RoleEffectFactory
{
    public const string DissolveMaterial = "mats/Dissolve";

    public static RoleEffectBase? Create(RoleEffectWidget owner, RoleEffectType kind, ArgPack? args)
    {
        RoleEffectBase? effect;
        try
        {
            // Arguments are read by position: a hit takes duration, colour and mode, the others a
            // single float. Kinds without an effect give null, which ends in a null result without
            // a log entry.
            effect = kind switch
            {
                RoleEffectType.Hit => new RoleHitEffect(Read<float>(args, 0), Read<Color32>(args, 1), Read<int>(args, 2)),
                RoleEffectType.FadeIn => new RoleFadeInEffect(Read<float>(args, 0)),
                RoleEffectType.FadeOut => new RoleFadeOutEffect(Read<float>(args, 0)),
                RoleEffectType.Dissolve => Dissolve(Read<float>(args, 0)),
                _ => null,
            };
        }
        catch (InvalidCastException e)
        {
            // A wrongly typed argument becomes a log entry and a null result, with no renderer
            // touched, because Begin has not run yet.
            EngineLog.LogError("RoleEffectFactory: " + kind + " refused: " + e.Message);
            return null;
        }
        if (effect == null)
            return null;
        effect.Attach(owner, args);
        effect.Begin();
        return effect;
    }

    private static RoleDissolveEffect? Dissolve(float end)
    {
        if (BuiltinResources.LoadMaterial(DissolveMaterial) is not { } template)
        {
            EngineLog.LogError("RoleEffectFactory: no material \"" + DissolveMaterial + "\"; the dissolve does not start");
            return null;
        }
        return new RoleDissolveEffect(end, template);
    }

    /// <summary>The item at the index as a T; T's default when absent; another type (or none) is refused.</summary>
    private static T Read<T>(ArgPack? args, int index)
    {
        // A missing argument is not an error: a hit without arguments gets duration 0, the default
        // colour and mode 0.
        if (args == null || index < 0 || index >= args.Count)
            return default!;
        // The type must match exactly, with no numeric conversion: an int 1 passed where a float
        // is read is refused, and so is a null item.
        return args.Get(index) switch
        {
            T value => value,
            var other => throw new InvalidCastException("argument " + index + " is " + (other?.GetType().Name ?? "none") + ", not " + typeof(T).Name),
        };
    }
}
