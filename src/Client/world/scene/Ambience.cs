using Engine;
using Engine.Rendering;

namespace Client.World;

/// <summary>Flashes the "_TintColor" alpha of its object tree's materials at a fixed interval of real time.</summary>
public sealed class Thunder : Behaviour
{
    public float updateInterval = 0.5f;

    private double lastFlash;
    private float alpha;
    private readonly List<Material> materials = [];

    private void Awake()
    {
        Collect(transform);
        alpha = 0f;
        Apply();
    }

    private void Start() => lastFlash = Time.realtimeSinceStartupAsDouble;

    private void Update()
    {
        double now = Time.realtimeSinceStartupAsDouble;
        if (lastFlash + updateInterval < now)
        {
            lastFlash = now;
            alpha = 1f;
        }
        else
        {
            alpha = MathF.Max(alpha - Time.deltaTime * 10f, 0f);
        }
        Apply();
    }

    private void Collect(Transform t)
    {
        if (t.GetComponent<MeshRenderer>() is { } r)
        {
            foreach (Material? m in r.materials)
            {
                if (m != null)
                    materials.Add(m);
            }
        }
        foreach (Transform child in t)
            Collect(child);
    }

    private void Apply()
    {
        foreach (Material m in materials)
        {
            Color c = m.GetColor("_TintColor");
            c.a = alpha;
            m.SetColor("_TintColor", c);
        }
    }
}

/// <summary>
/// Blends a colour from a start to a target over a duration, then calls back once and removes itself. The blend
/// follows the elapsed time, so it reaches the target exactly at the end whatever the frame rate.
/// </summary>
public class ChangeColor : Behaviour
{
    private Action? callback;
    private bool running;
    protected Color current;
    private Color target;
    protected Color start;
    private float elapsed;
    private float duration;

    protected virtual void ApplyColor()
    {
    }

    public virtual void Execute(Color color, float seconds, Action? done)
    {
        callback = done;
        target = color;
        duration = seconds;
        running = true;
    }

    private void Update()
    {
        if (!running)
            return;
        elapsed += Time.smoothDeltaTime;
        float t = duration > 0f ? Mathf.Clamp01(elapsed / duration) : 1f;
        current = start + (target - start) * t;
        ApplyColor();
        if (elapsed >= duration)
        {
            running = false;
            Action? done = callback;
            callback = null;
            done?.Invoke();
            Destroy(this);
        }
    }
}

/// <summary>A colour change of its object's "_TintColor".</summary>
public sealed class ChangeObjColor : ChangeColor
{
    private Material? material;

    public override void Execute(Color color, float seconds, Action? done)
    {
        base.Execute(color, seconds, done);
        material = sceneObject.GetComponent<MeshRenderer>()?.material;
        start = material?.GetColor("_TintColor") ?? default;
    }

    protected override void ApplyColor() => material?.SetColor("_TintColor", current);
}

/// <summary>A colour change of the scene's fog.</summary>
public sealed class ChangeFog : ChangeColor
{
    public override void Execute(Color color, float seconds, Action? done)
    {
        start = RenderSettings.fogColor;
        base.Execute(color, seconds, done);
    }

    protected override void ApplyColor() => RenderSettings.fogColor = current;
}

/// <summary>
/// When the watched object enters its trigger, eases fog, ambient light and the sky and cloud colours toward set values
/// for a set time. A zero frame time at the start counts as a frame of 1/30 s, so the frame budget stays finite.
/// </summary>
public sealed class EnvironmectChange : Behaviour
{
    /// <summary>Frames a second assumed when the entry frame took no time.</summary>
    private const float FallbackFramesPerSecond = 30f;

    public string trigger_tag = "MainPlayer";
    public float timer;
    public FogMode fogMode;
    public float fogdensity;
    public float fogstart;
    public float fogend;
    public Color fogColor = new(1f, 1f, 1f, 1f);
    public Color skyColor = new(1f, 1f, 1f, 1f);
    public Color cloudColor = new(1f, 1f, 1f, 1f);
    public Color ambientColor = new(1f, 1f, 1f, 1f);

    private List<Material>? skyMaterials;
    private List<Material>? cloudMaterials;
    private bool running;
    private int frameBudget;
    private int frameCount;

    public bool Running => running;

    private void Start()
    {
        skyMaterials = MaterialsOf("sky");
        cloudMaterials = MaterialsOf("cloud");
    }

    private static List<Material> MaterialsOf(string tag)
    {
        var list = new List<Material>();
        foreach (SceneObject o in SceneObject.FindGameObjectsWithTag(tag))
        {
            if (o.GetComponent<MeshRenderer>()?.material is { } m)
                list.Add(m);
        }
        return list;
    }

    private void OnTriggerEnter(Collider other)
    {
        if (other == null || !other.sceneObject.CompareTag(trigger_tag) || timer <= 0f)
            return;
        RenderSettings.fogMode = fogMode;
        running = true;
        frameCount = 0;
        // Multiplied rather than divided by 1/30, so that a whole second gives exactly 30 frames.
        float frames = Time.deltaTime > 0f ? timer / Time.deltaTime : timer * FallbackFramesPerSecond;
        frameBudget = (int)Math.Min(frames, int.MaxValue);
    }

    private void OnTriggerExit(Collider other)
    {
        if (other == null || !other.sceneObject.CompareTag(trigger_tag))
            return;
        running = false;
        frameCount = 0;
    }

    private void Update()
    {
        if (!running)
            return;
        float t = Mathf.Clamp01(Time.deltaTime);
        RenderSettings.fogColor = Toward(RenderSettings.fogColor, fogColor, t);
        RenderSettings.fogDensity += (fogdensity - RenderSettings.fogDensity) * t;
        RenderSettings.fogStartDistance += (fogstart - RenderSettings.fogStartDistance) * t;
        RenderSettings.fogEndDistance += (fogend - RenderSettings.fogEndDistance) * t;
        RenderSettings.ambientLight = Toward(RenderSettings.ambientLight, ambientColor, t);
        foreach (Material m in skyMaterials ?? [])
            m.color = Toward(m.color, skyColor, t);
        foreach (Material m in cloudMaterials ?? [])
            m.color = Toward(m.color, cloudColor, t);
        frameCount++;
        if (frameCount >= frameBudget)
            running = false;
    }

    private static Color Toward(Color from, Color to, float t) => from + (to - from) * t;

    private void OnDestroy()
    {
        skyMaterials?.Clear();
        skyMaterials = null;
    }
}

/// <summary>Turns its object about the vertical axis at a set speed.</summary>
public sealed class SceneObjRotate : Behaviour
{
    public bool mExcute;
    public float speed;
    public bool left;

    private Vector3 startAngles;
    private float yaw;

    private void Start() => startAngles = transform.localEulerAngles;

    private void Update()
    {
        if (!mExcute)
            return;
        yaw += left ? Time.deltaTime * speed : -Time.deltaTime * speed;
        transform.localEulerAngles = new Vector3(startAngles.x, yaw, startAngles.z);
    }
}

/// <summary>Holds a list of renderers.</summary>
public sealed class OcclusionBox : Behaviour
{
    public Renderer[]? Renderers;
}
