using System.Globalization;
using Client.Resources;
using Client.Script;
using Engine;
using Engine.Rendering;
using OrvTimer;

namespace Client.World;

/// <summary>
/// Plays one <see cref="EffectData"/> record: loads its model through the pool (or stands an empty object in), hangs
/// it under its own object, places that object by the record's bind type, scales, colours and turns it, plays the
/// sound, shakes the camera, and after the record's duration reports completion so the registry disposes it. The
/// kinds <see cref="LineEffect"/>, <see cref="PathEffect"/>, <see cref="PickUpEffect"/> and
/// <see cref="RevolutionEffect"/> replace single steps.
/// </summary>
/// <remarks>
/// A renderer on the model object itself is scaled twice by <see cref="ApplyScale"/> (once as the model, once as a
/// renderer's object), as effect content is authored for; every scale is put back from the value saved before it
/// was changed, so a pooled model returns exactly as it came.
/// </remarks>
public class SimpleEffect : Behaviour
{
    /// <summary>Whether particle sizes are multiplied or divided by the size factor; nothing reads it.</summary>
    public enum ScaleOp
    {
        Mul = 0,
        Div = 1,
    }

    public EffectPlayCompleteHandler? OnPlayComplete;
    public EffectFinishedHandler? OnComplete;
    public EffectBeginHandler? onBegin;
    public bool isCG;
    public int id;
    public int audioId = -1;
    public float scale = 1f;
    public ISceneEntity? target;
    public ISceneEntity? caster;
    public Vector3 offset;
    public EffectData? data;
    public SceneObject? model;
    public List<int> timerIds = [];
    public bool completed;
    public bool destroyed;
    public List<ParticleSystem>? colorParticles;
    public List<ParticleSystem> scaledParticles = [];
    public List<MeshRenderer> scaledMeshes = [];
    public List<SkinnedMeshRenderer> scaledSkinnedMeshes = [];

    // The values ApplyScale changed, as they were before, restored in reverse order.
    private Vector3 savedModelScale;
    private bool scaleApplied;
    private readonly List<float> savedParticleSizes = [];
    private readonly List<(Transform Transform, Vector3 Scale)> savedRendererScales = [];

    // The pooled load on its way (withdrawn at teardown), and whether the shown model came from the pool.
    private bool loadPending;
    private string pendingName = "";
    private bool modelPooled;
    private bool playCompleteReported;
    // Set while this object's OnDestroy runs: a model still under it is destroyed with it.
    private bool inTeardown;
    private readonly PoolObjectCallback onModelLoaded;
    private readonly IntCallback onDurationEnd;

    private static readonly List<ParticleSystem> s_particles = [];
    private static readonly List<MeshRenderer> s_meshes = [];
    private static readonly List<SkinnedMeshRenderer> s_skinned = [];
    private static readonly List<Renderer> s_renderers = [];
    private static readonly List<Behaviour> s_behaviours = [];

    public SimpleEffect()
    {
        onModelLoaded = OnModelLoaded;
        onDurationEnd = _ => OnDurationEnd();
    }

    /// <summary>The world up vector; "ahead" is the world forward vector, a constant, not an entity's facing.</summary>
    protected static readonly Vector3 Up = Vector3.up;

    protected static readonly Vector3 Ahead = Vector3.forward;

    // ---- set-up

    public virtual void Initilize(EffectData data, ISceneEntity? caster, ISceneEntity? target, Vector3 offset, float scale)
    {
        this.data = data;
        this.caster = caster;
        this.target = target;
        this.offset = offset;
        this.scale = SizeFactor(scale);
    }

    public virtual void Initilize(EffectData data, Vector3 offset, float scale)
    {
        this.data = data;
        this.offset = offset;
        this.scale = SizeFactor(scale);
    }

    public void Init(EffectData data, float scale)
    {
        this.data = data;
        this.scale = SizeFactor(scale);
    }

    /// <summary>A size factor of 0 or less (or not a number) counts as 1, so no scale becomes 0, infinite or NaN.</summary>
    protected static float SizeFactor(float scale) => scale > 0f && float.IsFinite(scale) ? scale : 1f;

    /// <summary>Starts the effect: asks for the model.</summary>
    public virtual void Execute() => LoadEffectModel();

    private void LoadEffectModel()
    {
        if (data is null)
            return;
        if (data.showType == 2 || string.IsNullOrEmpty(data.bundle))
        {
            modelPooled = false;
            onRoleSpawned("", true, new SceneObject("effect"));
            return;
        }
        if (data.showType == 1)
            EffectRegistry.AddShowCount(1);
        loadPending = true;
        pendingName = data.bundle;
        modelPooled = true;
        ModelResolver.Load(data.bundle, onModelLoaded, false, (PoolPolicy)data.poolType, PoolResKind.Effect,
            data.poolUserInterval, data.poolCount);
    }

    // The pool's answer: a model for an effect that is gone goes straight back to the pool, unseen.
    private void OnModelLoaded(string name, bool ok, SceneObject? obj)
    {
        loadPending = false;
        if (destroyed || IsDestroyed)
        {
            if (obj != null)
                ModelResolver.PoolReturn(obj);
            return;
        }
        onRoleSpawned(name, ok, obj);
    }

    // ---- model arrival

    public virtual void onRoleSpawned(string name, bool ok, SceneObject? obj)
    {
        if (obj == null)
        {
            LoadFailed(name);
            return;
        }
        model = obj;
        ApplyScale();
        Bind();
        StartDuration();
        StartShake();
        PlayAudio();
        ApplyColor();
        ApplyRandomRotation();
        ApplyRotation();
        if (isCG)
            SetLayerRecursively(model, GameLayers.Default);
        onBegin?.Invoke(id);
    }

    /// <summary>No model: both callbacks with no object (the registry then disposes the effect) and the error line.</summary>
    protected void LoadFailed(string name)
    {
        ReportPlayComplete(null);
        if (OnComplete is { } finished)
        {
            completed = true;
            finished(id, null);
        }
        EngineLog.LogError("SimpleEffect onRoleSpawned-----Error-----------   " + name + "  "
            + (data?.id ?? 0).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Calls the script's play-complete callback; an effect calls it once at most.</summary>
    protected void ReportPlayComplete(SceneObject? obj)
    {
        if (playCompleteReported)
            return;
        playCompleteReported = true;
        OnPlayComplete?.Invoke(id, obj);
    }

    // ---- scale

    public virtual void ApplyScale()
    {
        if (model == null || scaleApplied)
            return;
        scaleApplied = true;
        Transform root = model.transform;
        savedModelScale = root.localScale;
        root.localScale = savedModelScale * scale;
        model.GetComponentsInChildren(false, s_particles);
        foreach (ParticleSystem ps in s_particles)
        {
            float size = ps.main.startSizeMultiplier;
            savedParticleSizes.Add(size);
            ps.main.startSizeMultiplier = size * scale;
            scaledParticles.Add(ps);
        }
        s_particles.Clear();
        model.GetComponentsInChildren(false, s_meshes);
        foreach (MeshRenderer r in s_meshes)
        {
            ScaleObject(r.transform);
            scaledMeshes.Add(r);
        }
        s_meshes.Clear();
        model.GetComponentsInChildren(false, s_skinned);
        foreach (SkinnedMeshRenderer r in s_skinned)
        {
            ScaleObject(r.transform);
            scaledSkinnedMeshes.Add(r);
        }
        s_skinned.Clear();
    }

    private void ScaleObject(Transform t)
    {
        Vector3 before = t.localScale;
        savedRendererScales.Add((t, before));
        t.localScale = before * scale;
    }

    /// <summary>Puts back every scale and start size <see cref="ApplyScale"/> changed, from the saved values.</summary>
    protected void RestoreScale()
    {
        if (!scaleApplied)
            return;
        scaleApplied = false;
        for (int i = savedRendererScales.Count - 1; i >= 0; i--)
        {
            (Transform t, Vector3 before) = savedRendererScales[i];
            if (EngineObject.IsAlive(t))
                t.localScale = before;
        }
        for (int i = 0; i < scaledParticles.Count; i++)
        {
            if (EngineObject.IsAlive(scaledParticles[i]))
                scaledParticles[i].main.startSizeMultiplier = savedParticleSizes[i];
        }
        if (model != null)
            model.transform.localScale = savedModelScale;
        savedRendererScales.Clear();
        savedParticleSizes.Clear();
        scaledParticles.Clear();
        scaledMeshes.Clear();
        scaledSkinnedMeshes.Clear();
    }

    // ---- binding

    /// <summary>The model under the effect object, at its origin, unturned.</summary>
    public virtual void ParentModel()
    {
        if (model == null)
            return;
        Transform t = model.transform;
        t.SetParent(transform, false);
        t.localPosition = Vector3.zero;
        t.localRotation = Quaternion.identity;
    }

    /// <summary>Places the effect object by the record's bind type; a missing entity stops the binding with a warning.</summary>
    public virtual void Bind()
    {
        ParentModel();
        if (data is null)
            return;
        float h = data.offset_height + 0.01f;
        Transform self = transform;
        switch (data.bindtype)
        {
            case 1:
                PlaceAtOffset();
                break;
            case 2:
                if (Tr(caster) is not { } ct2)
                {
                    BindFailed("no caster");
                    return;
                }
                self.SetParent(ct2, true);
                self.forward = caster!.Forward;
                self.localPosition = offset + Up * h + Ahead * data.offset_forward;
                break;
            case 3:
            case 9:
                {
                    if (Tr(target) is not { } tt)
                    {
                        BindFailed("no target");
                        return;
                    }
                    self.SetParent(tt, true);
                    SetLayerRecursively(sceneObject, tt.sceneObject.layer);
                    Vector3 d = target!.Forward;
                    if (Tr(caster) is { } from)
                    {
                        d = tt.position - from.position;
                        d.y = 0f;
                    }
                    if (d.sqrMagnitude > 1e-10f)
                        self.forward = d;
                    self.localPosition = Up * h + Ahead * data.offset_forward;
                    break;
                }
            case 4:
                {
                    if (Tr(caster) is not { } ct4)
                    {
                        BindFailed("no caster");
                        return;
                    }
                    Vector3 f = caster!.Forward;
                    self.SetParent(null, true);
                    self.forward = f;
                    self.position = ct4.position + Up * (data.offset_height * scale + 0.01f) + f * data.offset_forward;
                    self.SetParent(EffectRoot.GetRoot(), true);
                    break;
                }
            case 5:
                {
                    self.SetParent(EffectRoot.GetRoot(), false);
                    Transform? tt = Tr(target);
                    Transform? ct5 = Tr(caster);
                    Vector3 d = tt != null ? target!.Forward : Ahead;
                    if (ct5 != null)
                    {
                        d = tt != null ? tt.position - ct5.position : Ahead;
                        d.y = 0f;
                    }
                    if (d.sqrMagnitude > 1e-10f)
                        self.forward = d;
                    Transform? anchor = tt ?? ct5;
                    if (anchor is null)
                    {
                        BindFailed("no target or caster");
                        return;
                    }
                    self.position = anchor.position + Up * (data.offset_height * scale + 0.01f) + d * data.offset_forward;
                    break;
                }
            case 6:
                AttachToBone(caster?.Prefab?.transform);
                break;
            case 7:
                AttachToBone(target?.Prefab?.transform);
                break;
            case 8:
                if (Tr(caster) is not { } ct8)
                {
                    BindFailed("no caster");
                    return;
                }
                SetupForUI();
                OrvUICSToLua.SetChild(ct8.sceneObject, sceneObject);
                self.localPosition = offset + Up * h + Ahead * data.offset_forward;
                break;
            case 10:
                if (Tr(caster) is not { } ct10)
                {
                    BindFailed("no caster");
                    return;
                }
                self.SetParent(ct10, true);
                self.forward = caster!.Forward;
                self.localPosition = Up * (caster.BillBoardHight + data.offset_height) + Ahead * data.offset_forward;
                break;
            case 11:
                {
                    if (Tr(target) is not { } tt)
                    {
                        BindFailed("no target");
                        return;
                    }
                    self.SetParent(tt, false);
                    Vector3 f = target!.Forward;
                    if (f.sqrMagnitude > 1e-10f)
                        self.forward = f;
                    self.localPosition = Up * (target.BillBoardHight + data.offset_height) + Ahead * data.offset_forward;
                    break;
                }
            case 12:
                if (Tr(caster) is not { } ct12)
                {
                    BindFailed("no caster");
                    return;
                }
                OrvUICSToLua.SetChild(ct12.sceneObject, sceneObject);
                self.localPosition = offset + Up * h + Ahead * data.offset_forward;
                break;
        }
    }

    /// <summary>Under the effect root, at the offset point raised by the height.</summary>
    protected void PlaceAtOffset()
    {
        Transform self = transform;
        self.SetParent(EffectRoot.GetRoot(), true);
        self.position = offset + Up * ((data?.offset_height ?? 0f) + 0.01f);
    }

    /// <summary>The transform of an entity that still has one; null for none or a destroyed one.</summary>
    protected static Transform? Tr(ISceneEntity? entity) =>
        entity?.Transform is { IsDestroyed: false } t ? t : null;

    /// <summary>The binding stops here; the effect shows where it is and its other steps still run.</summary>
    protected void BindFailed(string why) =>
        EngineLog.LogWarning("SimpleEffect " + (data?.id ?? 0).ToString(CultureInfo.InvariantCulture) + ": bind type "
            + (data?.bindtype ?? 0).ToString(CultureInfo.InvariantCulture) + " cannot be placed (" + why + "); it stays where it is");

    /// <summary>Under the bone named by the part of <c>bundle</c> after its last "_", exactly on it.</summary>
    protected void AttachToBone(Transform? root)
    {
        if (string.IsNullOrEmpty(data?.bundle))
        {
            BindFailed("no bundle name for the bone");
            return;
        }
        string bone = data.bundle;
        int cut = bone.LastIndexOf('_');
        if (cut >= 0)
            bone = bone[(cut + 1)..];
        if (caster is not { Initilized: true })
        {
            BindFailed("the caster is missing or not ready");
            return;
        }
        if (SceneUtil.FindChildByName(root, bone) is { } found)
        {
            transform.SetParent(found, false);
            return;
        }
        ParentModel();
        transform.localPosition = Vector3.zero;
    }

    /// <summary>The UI layer, sorting order 1000 for every renderer, and every behaviour enabled.</summary>
    protected void SetupForUI()
    {
        SetLayerRecursively(sceneObject, GameLayers.UI);
        sceneObject.GetComponentsInChildren(false, s_renderers);
        foreach (Renderer r in s_renderers)
            r.sortingOrder = 1000;
        s_renderers.Clear();
        sceneObject.GetComponentsInChildren(false, s_behaviours);
        foreach (Behaviour b in s_behaviours)
            b.enabled = true;
        s_behaviours.Clear();
    }

    /// <summary>Sets the layer of the object and of every descendant, depth first.</summary>
    public static void SetLayerRecursively(SceneObject? obj, int layer)
    {
        if (obj is null || layer < 0 || layer > 31)
            return;
        obj.layer = layer;
        Transform t = obj.transform;
        for (int i = 0; i < t.childCount; i++)
            SetLayerRecursively(t.GetChild(i).sceneObject, layer);
    }

    // ---- per frame: a bind-type-2 effect keeps facing the caster's way

    protected virtual void Update()
    {
        if (data is not { bindtype: 2 } || caster is null || Tr(caster) is null)
            return;
        Vector3 f = caster.Forward;
        Transform self = transform;
        if ((self.forward - f).sqrMagnitude >= 1e-10f)
            self.forward = f;
    }

    // ---- colour, rotation, sound

    public virtual void ChangeColor(Color color)
    {
        if (data is null)
            return;
        data.color = color;
        ApplyColor();
    }

    public virtual void ChangeRotate(Vector3 angles)
    {
        if (data is null)
            return;
        data.rotate = angles;
        ApplyRotation();
    }

    /// <summary>The record's colour as the start colour of every particle system of the model; all four zero keeps the authored ones.</summary>
    public virtual void ApplyColor()
    {
        if (data is null)
            return;
        Color c = data.color;
        if (c.r * c.r + c.g * c.g + c.b * c.b + c.a * c.a < 1e-10f)
            return;
        if (colorParticles is null && model != null)
        {
            colorParticles = [];
            EffectRoot.CollectInChildren(model.transform, ref colorParticles);
        }
        if (colorParticles is null)
            return;
        foreach (ParticleSystem ps in colorParticles)
        {
            if (EngineObject.IsAlive(ps))
                ps.main.startColor = c;
        }
    }

    public virtual void ApplyRotation()
    {
        if (model != null && data is not null)
            model.transform.localRotation = Quaternion.Euler(data.rotate);
    }

    public virtual void ApplyRandomRotation()
    {
        if (data is not { isRandom: true })
            return;
        float angle = EngineRandom.Range(1f, 360f);
        Transform self = transform;
        self.forward = Quaternion.AngleAxis(angle, Vector3.up) * self.forward;
    }

    public virtual void PlayAudio()
    {
        if (!string.IsNullOrEmpty(data?.audio))
            audioId = AppAudioWidget.Play(data.audio, data.volume, data.audioLoop, null);
    }

    // ---- camera shake

    protected void StartShake()
    {
        if (data is null || data.shaker_type == 0)
            return;
        if (data.shaker_force == 0 && caster is not null && caster.ID != ChessEntitySpawnQueue.Registry.DeskId)
            return;
        if (data.shaker_delay == 0f)
            Shake();
        else
            timerIds.Add(TimerMgr.SetCountDown(data.shaker_delay, _ => Shake()));
    }

    private void Shake()
    {
        if (data is null || Camera.main is not { } camera)
            return;
        CameraShakeWidget shaker = CameraShakeWidget.Get(camera.sceneObject);
        Action? once = data.shaker_type switch
        {
            1 => () => shaker.ShakeY(data.shader_amplitude),
            2 => () => shaker.ShaKeAny(data.shaker_timer, 0.1f, 0.1f),
            3 => () => shaker.ShakeZ(data.shader_amplitude),
            _ => null,
        };
        if (once is null)
            return;
        if (string.IsNullOrEmpty(data.shaker_repeat))
        {
            once();
            return;
        }
        foreach (string piece in data.shaker_repeat.Split(','))
        {
            // A piece that is not a number is skipped; the others still shake.
            if (!float.TryParse(piece.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float t) || !float.IsFinite(t))
            {
                EngineLog.LogWarning("SimpleEffect " + data.id.ToString(CultureInfo.InvariantCulture)
                    + ": a shake time is not a number: \"" + piece + "\"");
                continue;
            }
            if (t <= data.duration)
                timerIds.Add(TimerMgr.SetCountDown(t, _ => { if (EngineObject.IsAlive(shaker)) once(); }));
        }
    }

    // ---- play time

    public virtual void StartDuration()
    {
        if (data is { duration: > 0f })
        {
            timerIds.Add(TimerMgr.SetCountDown(data.duration, onDurationEnd));
            return;
        }
        ReportPlayComplete(model);
    }

    protected virtual void OnDurationEnd() => Finish(model);

    /// <summary>The play time is over: the script's callback, then the finished callback (the registry disposes the effect).</summary>
    protected void Finish(SceneObject? obj)
    {
        ReportPlayComplete(obj);
        if (OnComplete is { } finished)
        {
            completed = true;
            finished(id, obj);
        }
    }

    public virtual bool getIsDestroy() => destroyed;

    // ---- disposal and teardown

    /// <summary>
    /// Ends the effect once: its timers, pending load, model and sound are released now and its object is destroyed;
    /// a counted effect leaves the show count. A second call does nothing.
    /// </summary>
    public virtual void Dispose()
    {
        if (destroyed)
            return;
        destroyed = true;
        OnComplete = null;
        ReleaseAll();
        if (EngineObject.IsAlive(sceneObject))
            Destroy(sceneObject);
        if (data is { showType: 1 })
            EffectRegistry.AddShowCount(-1);
    }

    /// <summary>
    /// Teardown when the object goes. Destroyed without <see cref="Dispose"/> (a scene change, its parent's
    /// destruction), the effect still leaves the show count and reports its end: the script's play-complete callback
    /// when it has not had it, then the finished callback.
    /// </summary>
    protected virtual void OnDestroy()
    {
        inTeardown = true;
        if (destroyed)
        {
            ReleaseAll();
            return;
        }
        destroyed = true;
        RemoveTimers();
        if (data is { showType: 1 })
            EffectRegistry.AddShowCount(-1);
        SceneObject? shown = model;
        EffectFinishedHandler? finished = OnComplete;
        OnComplete = null;
        try
        {
            ReportPlayComplete(shown);
            finished?.Invoke(id, shown);
        }
        finally
        {
            ReleaseAll();
        }
    }

    private void ReleaseAll()
    {
        RemoveTimers();
        if (loadPending)
        {
            loadPending = false;
            ModelResolver.Unload(pendingName, onModelLoaded);
        }
        ReleaseModel();
        if (audioId > 0)
        {
            AppAudioWidget.StopById(audioId);
            audioId = -1;
        }
    }

    protected void RemoveTimers()
    {
        foreach (int timer in timerIds)
            TimerMgr.Remove(timer);
        timerIds.Clear();
    }

    /// <summary>
    /// Gives the model back as it came (scales) and hands it to its pool; a stand-in object is destroyed. A model
    /// still under this object while the object is being destroyed goes down with it.
    /// </summary>
    protected virtual void ReleaseModel()
    {
        if (model == null)
        {
            model = null;
            RestoreScale();
            return;
        }
        SceneObject m = model;
        if (inTeardown && m.transform.IsChildOf(transform))
        {
            model = null;
            RestoreScale();
            return;
        }
        RestoreModel();
        RestoreScale();
        model = null;
        if (modelPooled)
        {
            m.transform.SetParent(null, false);
            ModelResolver.PoolReturn(m);
        }
        else
        {
            Destroy(m);
        }
    }

    /// <summary>Kinds that change the model in their own way put it back here, before the scales.</summary>
    protected virtual void RestoreModel()
    {
    }
}
