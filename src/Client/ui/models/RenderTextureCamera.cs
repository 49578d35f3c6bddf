using Engine;
using Engine.Rendering;

namespace OrvUI;

/// <summary>
/// A pooled camera that renders one UI model into its own texture: it owns the target texture and the "Root" under
/// which the model is placed, and switches between the two texture sizes and between perspective and orthographic.
/// </summary>
public class RenderTextureCamera : Behaviour
{
    private const int LowSize = 512;
    private const int HighSize = 1024;

    /// <summary>-1 while the camera is free; the id the pool gave it while it is handed out.</summary>
    public int GUID = -1;

    private Camera? m_camera;
    private RenderTexture? m_texture;
    private Transform? m_root;
    private float m_orthographicSize = -1f;
    private bool m_highQuality;

    public RenderTexture? RTexture => m_texture;

    public Transform? Root => m_root;

    /// <summary>Whether the texture is the 1024 square one.</summary>
    public bool HighQuality => m_highQuality;

    /// <summary>The camera component found by <see cref="init"/>, or null.</summary>
    public Camera? TargetCamera => m_camera;

    /// <summary>Makes the 512 square texture, points the camera at it and finds the "Root" child.</summary>
    public void init()
    {
        m_highQuality = false;
        m_texture = NewTexture(LowSize);
        m_camera = sceneObject.GetComponent<Camera>();
        if (m_camera != null)
        {
            m_camera.farClipPlane = 100f;
            m_camera.targetTexture = m_texture;
            m_camera.useOcclusionCulling = false;
        }
        m_root = null;
        for (int i = 0; i < transform.childCount; i++)
        {
            if (transform.GetChild(i).name == "Root")
            {
                m_root = transform.GetChild(i);
                break;
            }
        }
    }

    private static RenderTexture NewTexture(int size) =>
        new(size, size, 16, RenderTextureFormat.ARGB32) { name = "UIModelCamera" };

    public void reInit() => setCamerEnable(true);

    public void setCamerEnable(bool enable)
    {
        if (m_camera != null)
            m_camera.enabled = enable;
    }

    /// <summary>
    /// Switches between 512 and 1024 pixels square. The engine's render textures have a fixed size, so the old
    /// texture's storage is released and a texture of the new size takes its place as the camera's target.
    /// </summary>
    public void setQuality(bool high)
    {
        if (high == m_highQuality)
            return;
        m_highQuality = high;
        m_texture?.Release();
        m_texture = NewTexture(high ? HighSize : LowSize);
        if (m_camera != null)
            m_camera.targetTexture = m_texture;
    }

    /// <summary>Orthographic with that size when it is above zero; otherwise nothing.</summary>
    public void setOrthographic(float size)
    {
        if (size <= 0f)
            return;
        m_orthographicSize = size;
        if (m_camera != null)
        {
            m_camera.orthographic = true;
            m_camera.orthographicSize = size;
        }
    }

    /// <summary>Back to the free state: perspective, disabled, low quality.</summary>
    public void reset()
    {
        if (m_orthographicSize > 0f && m_camera != null)
            m_camera.orthographic = false;
        m_orthographicSize = -1f;
        setCamerEnable(false);
        setQuality(false);
    }

    private void OnDestroy()
    {
        if (m_texture != null)
        {
            m_texture.Release();
            m_texture = null;
        }
        if (m_camera != null)
            m_camera.targetTexture = null;
        RenderTextureCameraPool.remove(this);
    }
}
