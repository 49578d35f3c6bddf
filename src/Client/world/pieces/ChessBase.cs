using Client.Resources;
using Client.Script;
using Engine;
using Engine.Rendering;
using OrvEvent;

namespace Client.World;

/// <summary>
/// The scene component behind every piece on a game table. The spawn queue adds it to a fresh root object and
/// calls <see cref="SetData"/>; the piece then loads its model through the pool, hangs it under its root, collects
/// its renderers, animator and anchors, and serves the facades and cameras: pose, visibility, material colours,
/// material replacement, the animation value, model swap and disposal. Event 917 reports a finished model swap and
/// event 920 a disposal.
/// </summary>
public abstract class ChessBase : BaseWidget, ICameraTarget
{
    /// <summary>The host event of a finished model swap (id, success).</summary>
    public const int ModelChangedEvent = 917;

    /// <summary>The host event of a disposed piece (id, piece type).</summary>
    public const int DisposedEvent = 920;

    // Shader names already reported missing by ChangeMaterial, so a script calling it every frame logs once.
    private static readonly HashSet<string> s_missingShaders = [];

    public Action<long>? OnCreated;
    protected long entityId;
    protected SceneObject? body;
    private bool initialized;
    protected Transform? root;
    protected readonly Dictionary<string, Transform> anchors = [];
    protected MaterialSnapshot materialSnapshot = new();
    protected int modelId;
    protected int pendingModelId;
    private bool disposed;
    private bool loadPending;
    private bool changePending;
    protected Animator? animator;
    protected readonly List<Renderer> renderers = [];
    private bool visible = true;
    private long lookAtId;

    // What was applied to the model shown now, so that it is undone exactly (the record may be gone by then).
    private float appliedScale;
    private readonly List<(ParticleSystem System, float Size)> scaledParticles = [];

    // The shown model came from the pool (the capsule placeholder did not, and is destroyed instead).
    private bool bodyPooled;

    // The root was made by the spawn queue, which takes it back for the next piece of this kind.
    private bool rootPooled;
    private int lease;

    // Particle systems met while scaling, reused so a warm spawn allocates nothing.
    private static readonly List<ParticleSystem> s_particles = [];

    // One delegate per load kind, so the pool finds the same callback when a load is withdrawn.
    private readonly PoolObjectCallback onModelLoaded;
    private readonly PoolObjectCallback onChangedModelLoaded;

    protected ChessBase()
    {
        onModelLoaded = OnModelLoaded;
        onChangedModelLoaded = OnChangedModelLoaded;
    }

    /// <summary>The piece's record (the registry's record of its id); null when it has none.</summary>
    public abstract ChessData? Data { get; }

    public long ID => entityId;

    public bool Initilized => initialized;

    public bool IsDispose => disposed;

    /// <summary>
    /// Which use of this component this is. The spawn queue reuses the root and component of a disposed piece for a
    /// later piece of the same kind, so whoever keeps a piece beyond its disposal compares the lease it saw.
    /// </summary>
    public int Lease => lease;

    public Transform? Transform => root;

    public SceneObject? Prefab => body;

    public SceneObject? Body => body;

    public IReadOnlyDictionary<string, Transform> Anchor => anchors;

    /// <summary>The materials of the shown model as it was handed out.</summary>
    public MaterialSnapshot Materials => materialSnapshot;

    /// <summary>The model row id shown or being loaded.</summary>
    public int ModelId => modelId;

    public bool Visible
    {
        get => visible;
        set
        {
            visible = value;
            foreach (Renderer renderer in renderers)
            {
                if (EngineObject.IsAlive(renderer))
                    renderer.enabled = value;
            }
        }
    }

    public Vector3 Position => root != null ? root.position : Vector3.zero;

    public Vector3 Forward => body != null ? body.transform.forward : Vector3.forward;

    public Quaternion Rotation => body != null ? body.transform.rotation : Quaternion.identity;

    public Vector3 RotationAngles => body != null ? body.transform.localEulerAngles : Vector3.zero;

    public virtual float Volume => 0f;

    /// <summary>Starts the piece: remembers the id and callback and loads the record's model.</summary>
    public virtual void SetData(long id, Action<long>? onCreated)
    {
        root = transform;
        entityId = id;
        anchors.Clear();
        OnCreated = onCreated;
        ChessData? data = Data;
        if (data == null)
        {
            EngineLog.LogError("ChessBase.SetData: no record is registered for the entity " + id);
            return;
        }
        if (data.Model == null)
        {
            OnModelLoaded("", false, null);
            return;
        }
        loadPending = true;
        modelId = data.Model.ID;
        LoadModel(modelId, onModelLoaded);
    }

    protected virtual void LoadModel(int id, PoolObjectCallback callback) => ModelLoader.Load(id, callback);

    /// <summary>Whether this piece can no longer take a model (disposed, or its object destroyed).</summary>
    private bool Gone => disposed || IsDestroyed || !EngineObject.IsAlive(root);

    protected virtual void OnModelLoaded(string name, bool success, SceneObject? obj)
    {
        loadPending = false;
        if (Gone)
        {
            // The piece went while its model was on its way: the model goes straight back to the pool.
            if (obj != null)
                ModelResolver.PoolReturn(obj);
            return;
        }
        if (obj == null)
        {
            obj = Primitives.Create(PrimitiveType.Capsule);
            if (obj.GetComponent<CapsuleCollider>() is { } capsule)
                DestroyImmediate(capsule);
            materialSnapshot.Clear();
            bodyPooled = false;
        }
        else
        {
            materialSnapshot.Take(obj.transform);
            bodyPooled = true;
        }
        AttachModel(obj);
    }

    /// <summary>Hangs the model under the root, collects its parts, sets the layer and marks the piece initialised.</summary>
    public virtual void AttachModel(SceneObject obj)
    {
        PlaceBody(obj);
        CollectComponents();
        setLayer();
        MarkInitialized();
    }

    /// <summary>Parents the model under the root at the origin and applies the record's scale.</summary>
    protected void PlaceBody(SceneObject obj)
    {
        body = obj;
        Transform t = obj.transform;
        t.SetParent(root, false);
        t.localPosition = Vector3.zero;
        t.localRotation = Quaternion.identity;
        t.localScale = Vector3.one;
        appliedScale = 0f;
        if (Data?.Model is { Scale: > 0f } row)
        {
            t.localScale = new Vector3(row.Scale, row.Scale, row.Scale);
            ScaleParticles(ScaleOp.Mul);
        }
    }

    /// <summary>Multiplies the model's particle start sizes by the record's scale, or puts back what was multiplied.</summary>
    public virtual void ScaleParticles(ScaleOp op)
    {
        if (op == ScaleOp.Div)
        {
            foreach ((ParticleSystem system, float size) in scaledParticles)
            {
                if (EngineObject.IsAlive(system))
                    system.main.startSizeMultiplier = size;
            }
            scaledParticles.Clear();
            appliedScale = 0f;
            return;
        }
        float scale = Data?.Model?.Scale ?? 0f;
        if (body == null || scale <= 0.000001f || appliedScale > 0f)
            return;
        body.GetComponentsInChildren(true, s_particles);
        foreach (ParticleSystem system in s_particles)
        {
            float size = system.main.startSizeMultiplier;
            scaledParticles.Add((system, size));
            system.main.startSizeMultiplier = size * scale;
        }
        s_particles.Clear();
        appliedScale = scale;
    }

    /// <summary>Renderers, then the animator, then the anchors (depth first, the model object included).</summary>
    public virtual void CollectComponents()
    {
        if (body == null)
            return;
        body.GetComponentsInChildren(false, renderers);
        animator = body.GetComponent<Animator>();
        anchors.Clear();
        CollectAnchors(body.transform);
        if (!visible)
            Visible = false;
    }

    private void CollectAnchors(Transform t)
    {
        if (t.name.Contains("Anchor", StringComparison.Ordinal) && !anchors.TryAdd(t.name, t))
            EngineLog.LogWarning("ChessBase: the model of entity " + entityId + " has a second anchor named \"" + t.name + "\"; the first is kept");
        for (int i = 0; i < t.childCount; i++)
            CollectAnchors(t.GetChild(i));
    }

    /// <summary>Puts the root and its descendants on the layer "Role".</summary>
    public virtual void setLayer()
    {
        if (root != null)
            GameLayers.SetLayerRecursively(root.sceneObject, GameLayers.Role);
    }

    /// <summary>The first time only: marks the piece initialised, runs <see cref="OnInit"/>, then the created callback.</summary>
    public virtual void MarkInitialized()
    {
        if (initialized)
            return;
        initialized = true;
        OnInit();
        OnCreated?.Invoke(entityId);
    }

    public virtual void OnInit()
    {
    }

    /// <summary>Swaps the model for another row's; event 917 reports the outcome (the callback is not called).</summary>
    public virtual void ChangeModel(int id, Action? completion)
    {
        if (!initialized || disposed || id == modelId || id == pendingModelId)
            return;
        if (changePending)
            ModelLoader.Unload(pendingModelId, onChangedModelLoaded);
        modelId = id;
        pendingModelId = id;
        changePending = true;
        LoadModel(id, onChangedModelLoaded);
    }

    protected virtual void OnChangedModelLoaded(string name, bool success, SceneObject? obj)
    {
        changePending = false;
        if (Gone)
        {
            if (obj != null)
                ModelResolver.PoolReturn(obj);
            return;
        }
        if (obj != null)
        {
            ReleaseBody();
            materialSnapshot.Take(obj.transform);
            bodyPooled = true;
            PlaceBody(obj);
            CollectComponents();
            setLayer();
            OnModelReplaced();
        }
        NotifyModelChanged(obj != null);
    }

    /// <summary>After a model swap: kinds that keep parts of the model (collider, corner, desk children) find them again.</summary>
    protected virtual void OnModelReplaced()
    {
    }

    public virtual void NotifyModelChanged(bool success) => ScriptEventBridge.Notify(ModelChangedEvent, entityId, success);

    /// <summary>
    /// Gives the model back as it was handed out (particle sizes, materials), unparents it and returns it to its
    /// pool (the placeholder is destroyed).
    /// </summary>
    private void ReleaseBody()
    {
        if (body == null)
            return;
        anchors.Clear();
        ScaleParticles(ScaleOp.Div);
        // The animation value goes back to 0 with the model, so a die does not roll again when the pool hands it out.
        if (EngineObject.IsAlive(animator))
            animator.SetInteger("action", 0);
        materialSnapshot.Restore();
        materialSnapshot.Clear();
        SceneObject old = body;
        body = null;
        renderers.Clear();
        animator = null;
        if (!EngineObject.IsAlive(old))
            return;
        old.transform.SetParent(null, false);
        if (bodyPooled)
            ModelResolver.PoolReturn(old);
        else
            Destroy(old);
    }

    /// <summary>
    /// Releases the piece: withdraws pending loads, gives the model back to its pool, destroys the root and sends
    /// event 920. A piece whose model has not arrived yet is released the same way; a model arriving later goes
    /// straight back to the pool.
    /// </summary>
    public virtual void Dispose()
    {
        if (disposed)
            return;
        // A piece with a load still out is not reused: a withdrawn load may still answer its callbacks.
        bool quiet = !loadPending && !changePending;
        if (loadPending)
        {
            loadPending = false;
            ModelLoader.Unload(modelId, onModelLoaded);
        }
        if (changePending)
        {
            changePending = false;
            ModelLoader.Unload(pendingModelId, onChangedModelLoaded);
        }
        ReleaseBody();
        disposed = true;
        int type = Data?.type ?? 0;
        if (EngineObject.IsAlive(root) && !(rootPooled && quiet && ChessEntitySpawnQueue.KeepRoot(this)))
            Destroy(root.sceneObject);
        if (ScriptEventBridge.Sink != null)
            ScriptEventBridge.Notify(DisposedEvent, entityId, type);
    }

    /// <summary>Marks the root as one the spawn queue made, so it may take it back after disposal.</summary>
    internal void MarkPooledRoot() => rootPooled = true;

    /// <summary>
    /// Makes a disposed piece whose root the spawn queue kept ready to be started again by <see cref="SetData"/>:
    /// every state a new component starts with, a new lease. Kinds reset what they add.
    /// </summary>
    internal virtual void ResetForReuse()
    {
        lease++;
        disposed = false;
        initialized = false;
        loadPending = false;
        changePending = false;
        modelId = 0;
        pendingModelId = 0;
        visible = true;
        lookAtId = 0;
        appliedScale = 0f;
        scaledParticles.Clear();
        bodyPooled = false;
        body = null;
        renderers.Clear();
        animator = null;
        anchors.Clear();
        materialSnapshot.Clear();
        OnCreated = null;
        enabled = true;
    }

    // ---- pose

    public void SetPosition(Vector3 position)
    {
        if (root != null && !GameMath.IsInvalid(position))
            root.position = position;
    }

    public void Kick(Vector3 position) => SetPosition(position);

    public void SetLocalPosition(Vector3 position)
    {
        if (root != null && !GameMath.IsInvalid(position))
            root.localPosition = position;
    }

    public void KickLocal(Vector3 position) => SetLocalPosition(position);

    public virtual void SetBodyRotate(Vector3 angles)
    {
        if (body != null)
            body.transform.localEulerAngles = angles;
    }

    public void SetActive(bool active) => root?.sceneObject.SetActive(active);

    public void LookAt(float yaw)
    {
        ClearLookAtTarget();
        if (body != null)
            body.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
    }

    /// <summary>
    /// Turns the model about the vertical axis to face the direction. A direction with no horizontal part (zero, or
    /// straight up or down) is ignored; one straight along +z turns the model to yaw 0.
    /// </summary>
    public void LookAt(Vector3 direction)
    {
        if (!TryYaw(direction, out float yaw))
            return;
        ClearLookAtTarget();
        if (body != null)
            body.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
    }

    public void LookAtByMotion(float yaw)
    {
        if (body != null)
            body.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
    }

    public void LookAtId(long id) => lookAtId = id;

    public void ClearLookAtTarget() => lookAtId = 0;

    /// <summary>Turns towards the remembered entity, and forgets it.</summary>
    public void FaceLookAtTarget()
    {
        long target = lookAtId;
        ClearLookAtTarget();
        if (ChessEntitySpawnQueue.Registry.GetEntity(target) is { } other && other.root != null
            && TryYaw(other.Position - Position, out float yaw))
            LookAtByMotion(yaw);
    }

    /// <summary>The yaw in [0, 360) degrees of a direction's horizontal part; false when it has none.</summary>
    public static bool TryYaw(Vector3 direction, out float yaw)
    {
        yaw = 0f;
        if (!float.IsFinite(direction.x) || !float.IsFinite(direction.z) || direction.x * direction.x + direction.z * direction.z < 1e-10f)
            return false;
        yaw = MathF.Atan2(direction.x, direction.z) * (180f / MathF.PI);
        if (yaw < 0f)
            yaw += 360f;
        if (yaw >= 360f)
            yaw -= 360f;
        return true;
    }

    // ---- looks

    public virtual void PlayAnimation(int action) => animator?.SetInteger("action", action);

    public void LaiColor(int packed) => SetColorOnModel("_LaiColor", packed);

    public void SelectorColor(int packed) => SetColorOnModel("_SynColor", packed);

    public void BgColor(int packed) => SetColorOnModel("_BackColor", packed);

    /// <summary>A packed colour (red in the lowest byte, then green, blue, alpha) as shader values.</summary>
    public static Color Unpack(int packed) => new(
        (packed & 0xFF) / 255f, ((packed >> 8) & 0xFF) / 255f, ((packed >> 16) & 0xFF) / 255f, ((packed >>> 24) & 0xFF) / 255f);

    /// <summary>Sets the colour on every material of the model's non-particle renderers (their own instances).</summary>
    protected void SetColorOnModel(string property, int packed) => SetColorOnModel(property, packed, null);

    protected void SetColorOnModel(string property, int packed, Func<Renderer, bool>? which)
    {
        if (body == null)
            return;
        Color color = Unpack(packed);
        foreach (Renderer renderer in body.GetComponentsInChildren<Renderer>())
        {
            if (renderer is ParticleSystemRenderer || (which != null && !which(renderer)))
                continue;
            foreach (Material? material in materialSnapshot.Own(renderer))
                material?.SetColor(property, color);
        }
    }

    /// <summary>
    /// Replaces every material of the model with one of the named shader, keeping each slot's main texture and
    /// setting "_Color1" and "_Color2". An unknown shader is logged once and the materials stay.
    /// </summary>
    public virtual void ChangeMaterial(string shaderName, int color1, int color2)
    {
        if (body == null)
            return;
        if (Shader.Find(shaderName) is not { } shader)
        {
            if (s_missingShaders.Add(shaderName ?? ""))
                EngineLog.LogError("ChessBase.ChangeMaterial: no shader is named \"" + shaderName + "\"");
            return;
        }
        Color c1 = Unpack(color1), c2 = Unpack(color2);
        foreach (Renderer renderer in body.GetComponentsInChildren<Renderer>())
        {
            if (renderer is ParticleSystemRenderer)
                continue;
            Material?[] old = materialSnapshot.Own(renderer);
            var replaced = new Material?[old.Length];
            for (int i = 0; i < old.Length; i++)
            {
                var material = new Material(shader) { mainTexture = old[i]?.mainTexture };
                material.SetColor("_Color1", c1);
                material.SetColor("_Color2", c2);
                replaced[i] = material;
            }
            renderer.sharedMaterials = replaced;
        }
    }

    public virtual void Selected(bool selected)
    {
    }

    public virtual void PlayAudio(string name, float volume)
    {
    }

    public virtual void StopAudio()
    {
    }
}
