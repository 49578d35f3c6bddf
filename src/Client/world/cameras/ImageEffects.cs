using Engine;
using Engine.Rendering;

namespace Client.World;

/// <summary>
/// A full-screen image effect on a camera: after the camera renders, its picture is drawn into the output through
/// the effect's material. The material is made on first use and dropped when the effect is disabled; an effect whose
/// shader is missing (or a device without image effects) logs and switches itself off, leaving the picture as it is.
/// </summary>
public abstract class PostProcessBase : Behaviour
{
    public Shader? shader;
    protected Material? material;

    public const string UnfoundShader = "unfound shader or shader is not supported";

    public Material? Material
    {
        get
        {
            if (material is null && shader is not null)
                material = new Material(shader) { hideFlags = HideFlags.DontSave | HideFlags.HideInHierarchy };
            return material;
        }
    }

    /// <summary>Whether the material exists now (for tests of its life).</summary>
    public bool HasMaterial => material is not null;

    protected virtual void OnEnable() => CheckSupport();

    protected bool CheckSupport()
    {
        if (!SystemInfo.supportsImageEffects)
        {
            EngineLog.LogError("This device does not support image effects; " + GetType().Name + " is off");
            enabled = false;
            return false;
        }
        if (shader is null || !shader.isSupported)
        {
            EngineLog.LogError(UnfoundShader);
            enabled = false;
            return false;
        }
        return true;
    }

    protected virtual void OnDisable()
    {
        if (material is not null)
            material = null;
    }

    protected virtual void WriteProperties(Material m)
    {
    }

    protected virtual void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        if (Material is not { } m)
        {
            Graphics.Blit(source, destination);
            return;
        }
        WriteProperties(m);
        Graphics.Blit(source, destination, m);
    }
}

/// <summary>The picture in grey.</summary>
public sealed class IE_Gray : PostProcessBase
{
    private void Awake() => shader = Shader.Find("Hidden/ImageEffects/Gray");
}

/// <summary>A blur towards a centre point.</summary>
public sealed class IE_RadialBlur : PostProcessBase
{
    public float centerX = 0.5f;
    public float centerY = 0.5f;
    public float strength = 1f;

    private void Awake() => shader = Shader.Find("Hidden/ImageEffects/RadialBlur");

    private void Start()
    {
        if (Material is { } m)
            WriteProperties(m);
    }

    protected override void WriteProperties(Material m)
    {
        m.SetFloat("_CenterX", centerX);
        m.SetFloat("_CenterY", centerY);
        m.SetFloat("_Strength", strength);
    }
}

/// <summary>A wobble over the whole picture.</summary>
public sealed class IE_Waves : PostProcessBase
{
    public float speed = 10f;
    public float amplitude = 0.05f;

    private void Awake() => shader = Shader.Find("Hidden/ImageEffects/Waves");

    private void Start()
    {
        if (Material is { } m)
            WriteProperties(m);
    }

    protected override void WriteProperties(Material m)
    {
        m.SetFloat("_Speed", speed);
        m.SetFloat("_Amplitude", amplitude);
    }
}

/// <summary>A ring wave spreading from a point at <see cref="waveSpeed"/> per second from the effect's creation.</summary>
public sealed class IE_Waves2 : PostProcessBase
{
    public float distanceFactor = 60f;
    public float timeFactor = -20f;

    /// <summary>Kept for scenes that set it; the shader's "_totalFactor" is always 5.</summary>
    public float totalFactor = 20f;
    public float waveWidth = 1f;
    public float waveSpeed = 1f;
    public float startTime;
    public Vector4 startPos = new(0.5f, 0.5f, 0f, 0f);

    private void Awake()
    {
        shader = Shader.Find("Hidden/ImageEffects/Waves2");
        startTime = Time.time;
    }

    protected override void WriteProperties(Material m)
    {
        m.SetFloat("_distanceFactor", distanceFactor);
        m.SetFloat("_timeFactor", timeFactor);
        m.SetFloat("_totalFactor", 5f);
        m.SetFloat("_waveWidth", waveWidth);
        m.SetFloat("_curWaveDis", (Time.time - startTime) * waveSpeed);
        m.SetVector("_startPos", startPos);
    }
}

/// <summary>
/// A blur at a quarter of the picture's size, mixed with the sharp picture by a mask: a four-tap down-sampling pass,
/// then <see cref="iterations"/> widening four-tap passes, then the final mix. Every temporary image goes back to the
/// pool within the frame; a picture under 4 pixels blurs at 1 pixel.
/// </summary>
public sealed class IE_Blur : PostProcessBase
{
    public Shader? finalShader;
    private Material? finalMaterial;
    public int iterations = 3;
    public float blurSpread = 0.6f;
    public Texture? mask;

    private void Awake()
    {
        shader = Shader.Find("Hidden/ImageEffects/Simpleblur");
        finalShader = Shader.Find("Hidden/ImageEffects/BlurFinal");
    }

    public Material? FinalMaterial
    {
        get
        {
            if (finalMaterial is null && finalShader is not null)
            {
                finalMaterial = new Material(finalShader) { hideFlags = HideFlags.DontSave | HideFlags.HideInHierarchy };
                finalMaterial.SetTexture("_MaskTex", mask);
            }
            return finalMaterial;
        }
    }

    protected override void OnEnable()
    {
        if (finalShader is null || !finalShader.isSupported)
        {
            EngineLog.LogError(UnfoundShader);
            enabled = false;
            return;
        }
        CheckSupport();
    }

    /// <summary>The size the blur works at for a picture: a quarter each way, at least 1 pixel.</summary>
    public static (int width, int height) BlurSize(int width, int height) => (Math.Max(1, width / 4), Math.Max(1, height / 4));

    /// <summary>The tap distance of each widening pass, in source pixels.</summary>
    public float TapDistance(int iteration) => blurSpread * iteration + 0.5f;

    public void FourTapCone(RenderTexture source, RenderTexture dest, int iteration)
    {
        float d = TapDistance(iteration);
        Graphics.BlitMultiTap(source, dest, Material!, new Vector2(-d, -d), new Vector2(-d, d), new Vector2(d, d), new Vector2(d, -d));
    }

    public void DownSample4x(RenderTexture source, RenderTexture dest) =>
        Graphics.BlitMultiTap(source, dest, Material!, new Vector2(-1f, -1f), new Vector2(-1f, 1f), new Vector2(1f, 1f), new Vector2(1f, -1f));

    protected override void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        if (Material is null || FinalMaterial is not { } final)
        {
            Graphics.Blit(source, destination);
            return;
        }
        (int w, int h) = BlurSize(source.width, source.height);
        RenderTexture current = RenderTexture.GetTemporary(w, h, 0);
        DownSample4x(source, current);
        for (int i = 0; i < iterations; i++)
        {
            RenderTexture next = RenderTexture.GetTemporary(w, h, 0);
            FourTapCone(current, next, i);
            RenderTexture.ReleaseTemporary(current);
            current = next;
        }
        final.SetTexture("_SrcTex", current);
        Graphics.Blit(source, destination, final);
        RenderTexture.ReleaseTemporary(current);
    }
}
