using Client.App;
using Engine;
using Engine.Rendering;
using Tween;

namespace Client.World;

/// <summary>
/// Plays an actor's material effects: one at a time from a queue of kinds, and one concurrent effect beside it. A
/// queued kind that makes no effect is skipped and the queue goes on. Effects still running when the actor is
/// destroyed or put away (pooled) are stopped, which restores its materials.
/// </summary>
public class RoleEffectWidget : Behaviour
{
    public RoleEffectBase? CurrentEffect;
    public RoleEffectBase? ConcurrentEffect;

    private readonly Dictionary<RoleEffectType, ArgPack?> m_queuedArgs = [];
    private readonly List<RoleEffectType> m_queue = [];

    /// <summary>The queued kinds, oldest first.</summary>
    public IReadOnlyList<RoleEffectType> Queue => m_queue;

    /// <summary>Renderers of active objects at or under the object, but not on TransparentFX or Title, nor particles.</summary>
    public static List<Renderer> Affected(SceneObject root)
    {
        var found = new List<Renderer>();
        foreach (Renderer r in root.GetComponentsInChildren<Renderer>())
        {
            if (r is ParticleSystemRenderer || r.sceneObject.layer == GameLayers.TransparentFX || r.sceneObject.layer == GameLayers.Title)
                continue;
            found.Add(r);
        }
        return found;
    }

    public void PlayEffect(RoleEffectType kind, ArgPack? args)
    {
        StopCurrent();
        CurrentEffect = RoleEffectFactory.Create(this, kind, args);
    }

    public void AddEffect(RoleEffectType kind, ArgPack? args)
    {
        if (CurrentEffect == null)
        {
            PlayEffect(kind, args);
            return;
        }
        if (CurrentEffect.Type == kind)
            return;
        m_queue.Remove(kind);
        m_queue.Add(kind);
        m_queuedArgs[kind] = args;
    }

    public void PlayEffectImm(RoleEffectType kind, ArgPack? args)
    {
        StopConcurrent();
        ConcurrentEffect = RoleEffectFactory.Create(this, kind, args);
    }

    public void Dispose()
    {
        StopCurrent();
        m_queue.Clear();
        m_queuedArgs.Clear();
    }

    public void Initilize()
    {
        foreach (Renderer r in Affected(sceneObject))
        {
            foreach (Material? m in r.materials)
                m?.SetColor("_HitColor", new Color(0f, 0f, 0f, 1f));
        }
    }

    private void Update()
    {
        float dt = Time.deltaTime;
        if (CurrentEffect != null)
        {
            if (CurrentEffect.IsFinished())
            {
                StopCurrent();
                PlayNextQueued();
            }
            else
            {
                CurrentEffect.Tick(dt);
            }
        }
        if (ConcurrentEffect != null)
        {
            if (ConcurrentEffect.IsFinished())
                StopConcurrent();
            else
                ConcurrentEffect.Tick(dt);
        }
    }

    /// <summary>Takes queued kinds off the front until one makes an effect or the queue is empty.</summary>
    private void PlayNextQueued()
    {
        while (CurrentEffect == null && m_queue.Count > 0)
        {
            RoleEffectType kind = m_queue[0];
            m_queue.RemoveAt(0);
            if (m_queuedArgs.Remove(kind, out ArgPack? args))
                CurrentEffect = RoleEffectFactory.Create(this, kind, args);
        }
    }

    private void StopCurrent()
    {
        if (CurrentEffect is not { } effect)
            return;
        CurrentEffect = null;
        ConcurrentEffect?.Rebase(effect);
        effect.Stop();
    }

    private void StopConcurrent()
    {
        if (ConcurrentEffect is not { } effect)
            return;
        ConcurrentEffect = null;
        CurrentEffect?.Rebase(effect);
        effect.Stop();
    }

    private void OnDisable()
    {
        StopConcurrent();
        StopCurrent();
    }

    private void OnDestroy()
    {
        StopConcurrent();
        StopCurrent();
    }
}

/// <summary>Fades one mesh's "_Color1" alpha to 0 over 0.8 s, then destroys its object.</summary>
public sealed class RoleFade : Behaviour
{
    private Color m_color;
    private bool m_started;

    private void Update()
    {
        if (m_started)
            return;
        m_started = true;
        var renderer = sceneObject.GetComponent<MeshRenderer>();
        Material? material = renderer != null ? renderer.material : null;
        if (material == null || !material.HasProperty("_Color1"))
        {
            EngineLog.LogError("RoleFade: \"" + sceneObject.name + "\" has no mesh renderer with \"_Color1\"; nothing fades");
            return;
        }
        m_color = material.GetColor("_Color1");
        Tweens.To(() => m_color.a, a =>
        {
            m_color.a = a;
            material.SetColor("_Color1", m_color);
        }, 0f, 0.8f).SetEase(Ease.Linear).OnComplete(() => Destroy(sceneObject));
    }
}
