using System.Globalization;
using Engine;
using OrvBundle;
using OrvTimer;

namespace Client.Resources;

/// <summary>
/// The pool of one loaded resource: a parked template, the free instances (oldest first) under the pool's own root
/// object, and when it was last used. Subclasses adapt handing out and taking back to the kind of resource.
/// </summary>
public class PoolObject
{
    private readonly Queue<SceneObject> _free = new();
    private readonly HashSet<SceneObject> _freeSet = new(ReferenceEqualityComparer.Instance);

    public BundleRecord? Record { get; protected set; }

    public string ResId { get; protected set; } = "";

    public Transform? Parent { get; protected set; }

    public PoolPolicy Policy { get; protected set; }

    public PoolResKind Kind { get; protected set; }

    public int InitCount { get; protected set; }

    /// <summary>The parked instances, oldest first.</summary>
    public IReadOnlyCollection<SceneObject> FreeObjects => _free;

    public double LastUseTime { get; protected set; }

    public int KeepTime { get; protected set; } = 10000;

    public SceneObject? Root { get; protected set; }

    public string DisplayName { get; protected set; } = "";

    public int RefCount { get; protected set; }

    /// <summary>The parked copy that new instances are cloned from.</summary>
    public SceneObject? Template { get; protected set; }

    /// <summary>Makes the template from the record's main asset (a prefab or a scene object), marked and parked.</summary>
    public virtual void SetRecord(BundleRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var main = record.GetMainAsset();
        SceneObject? copy = main switch
        {
            Prefab prefab => EngineObject.Instantiate(prefab),
            SceneObject scene => EngineObject.Instantiate(scene),
            _ => null,
        };
        if (copy == null)
        {
            EngineLog.LogError("Pool ResId:" + ResId + " has no scene object to pool; its main asset is "
                + (main == null ? "missing" : main.GetType().Name));
            return;
        }

        if (Application.isEditor)
        {
            RebindShaders(copy);
        }

        copy.name = copy.name.Replace("(Clone)", "", StringComparison.Ordinal);
        Mark(copy);
        Park(copy);
        Template = copy;
    }

    /// <summary>The keep time in minutes.</summary>
    public virtual void SetKeepTime(int minutes) => KeepTime = minutes * 60000;

    /// <summary>Makes the pool's root under the parent, its template and its first instances.</summary>
    public virtual void Create(BundleRecord record)
    {
        Root = new SceneObject(DisplayName);
        Root.transform.SetParent(Parent, false);
        SetRecord(record);
        Preload();
        LastUseTime = TimerMgr.GetNowTime();
    }

    public virtual void DestroyObject(EngineObject? obj) => EngineObject.DestroyImmediate(obj);

    /// <summary>The oldest free instance (a destroyed one is skipped) or a new one, ready for use.</summary>
    public virtual SceneObject? Spawn()
    {
        SceneObject? obj = null;
        while (_free.Count != 0 && obj == null)
        {
            var first = _free.Dequeue();
            _freeSet.Remove(first);
            if (EngineObject.IsAlive(first))
            {
                obj = first;
            }
        }

        obj ??= CreateInstance();
        if (obj == null)
        {
            return null;
        }

        PrepareForUse(obj);
        LastUseTime = TimerMgr.GetNowTime();
        return obj;
    }

    public virtual void Park(SceneObject obj) => obj.transform.SetParent(Root?.transform, false);

    public virtual object? GetAsset(string name) => null;

    /// <summary>Destroys the free instances, releases the template and destroys the root.</summary>
    public virtual void Dispose()
    {
        foreach (var obj in _free)
        {
            if (EngineObject.IsAlive(obj))
            {
                DestroyObject(obj);
            }
        }

        _free.Clear();
        _freeSet.Clear();
        ReleaseTemplate();
        Template = null;
        Record = null;
        Parent = null;
        if (EngineObject.IsAlive(Root))
        {
            DestroyObject(Root);
        }

        Root = null;
    }

    /// <summary>A clone of the template, named without "(Clone)" and marked; null without a template.</summary>
    public virtual SceneObject? CreateInstance()
    {
        if (!EngineObject.IsAlive(Template))
        {
            return null;
        }

        var clone = EngineObject.Instantiate(Template);
        clone.name = Template.name;
        Mark(clone);
        return clone;
    }

    /// <summary>Takes the instance out to the scene's top level, keeping its world position, at depth 0.</summary>
    public virtual void PrepareForUse(SceneObject obj)
    {
        var transform = obj.transform;
        transform.SetParent(null, true);
        var position = transform.position;
        position.z = 0;
        transform.position = position;
    }

    public virtual object? LoadAsset(string name) => GetAsset(name);

    /// <summary>Makes the first <see cref="InitCount"/> instances, parked.</summary>
    public virtual void Preload()
    {
        if (InitCount <= 0)
        {
            return;
        }

        _free.Clear();
        _freeSet.Clear();
        for (var i = 0; i < InitCount; i++)
        {
            var obj = CreateInstance();
            if (obj == null)
            {
                return;
            }

            obj.transform.SetParent(Root?.transform, false);
            ParkPreloaded(obj);
            AddFree(obj);
        }
    }

    /// <summary>Parks a returned instance; one that is parked already is reported and destroyed.</summary>
    public virtual void Recycle(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (_freeSet.Contains(obj))
        {
            EngineLog.LogWarning("Pool ResId:" + ResId + " obj is Recycle Error");
            DestroyObject(obj);
            return;
        }

        Park(obj);
        AddFree(obj);
    }

    /// <summary>Gives the instance its <see cref="PoolObj"/> with this pool's name, policy and kind.</summary>
    public virtual SceneObject Mark(SceneObject obj)
    {
        var marker = obj.GetOrAddComponent<PoolObj>();
        marker.userTime = TimerMgr.GetNowTime();
        marker.ResId = ResId;
        marker.Trans = obj.transform;
        marker.PType = Policy;
        marker.PUType = Kind;
        return obj;
    }

    public virtual void ReleaseTemplate()
    {
        if (EngineObject.IsAlive(Template))
        {
            DestroyObject(Template);
        }

        ResourceFacade.ReleaseBundle(ResId, true);
    }

    public virtual void Init(BundleRecord record, Transform? parent, PoolPolicy policy, PoolResKind kind, int keepMinutes,
        int initCount)
    {
        ArgumentNullException.ThrowIfNull(record);
        Policy = policy;
        Kind = kind;
        InitCount = initCount;
        ResId = record.Name;
        SetKeepTime(keepMinutes);
        Parent = parent;
        DisplayName = string.Format(CultureInfo.InvariantCulture, "[{0}][{1}]{2}", policy, kind, ResId);
        Create(record);
    }

    public virtual void RefreshDebugName()
    {
        if (EngineObject.IsAlive(Root))
        {
            Root.name = string.Format(CultureInfo.InvariantCulture, "{0}  ref:[{1}] liveTime:[{2}] preLiveTime:[{3}]",
                DisplayName, RefCount, IdleTime(), KeepTime);
        }
    }

    /// <summary>
    /// Puts the instance's materials back on the shaders of the same names. The engine's renderers keep their
    /// shaders by name already, so there is nothing to rebind here.
    /// </summary>
    public void RebindShaders(SceneObject obj)
    {
    }

    public void Touch() => LastUseTime = TimerMgr.GetNowTime();

    public double IdleTime() => TimerMgr.GetNowTime() - LastUseTime;

    public bool IsWithinKeepTime() => IdleTime() < KeepTime;

    /// <summary>How an instance made by <see cref="Preload"/> is put away: parked.</summary>
    protected virtual void ParkPreloaded(SceneObject obj) => Park(obj);

    protected void AddFree(SceneObject obj)
    {
        _free.Enqueue(obj);
        _freeSet.Add(obj);
    }
}
