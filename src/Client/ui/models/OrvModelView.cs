using Client.World;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace OrvUI;

/// <summary>
/// A 3D character inside the UI: the view borrows a render-texture camera, places a <see cref="UIModel"/> under the
/// camera's root and shows the camera's texture in its raw image; dragging over the "drag" child turns the body.
/// Setters that need the body remember their value until it has arrived. Until then the raw image is transparent.
/// </summary>
public class OrvModelView : UIBehaviour
{
    private const string DetailMaterialPath = "mats/UIDetail2";
    private const string DetailShaderName = "UI/Unlit/Detail2";

    private Transform? m_cameraRoot;
    private UIModel? m_model;
    private Vector3 m_dragAxis = new(0f, 1f, 0f);
    private readonly PendingPose m_pending = new();
    private bool m_dragEnabled = true;
    private DragEventListener? m_dragListener;
    private RaycastAreaHolder? m_raycastHolder;
    private RawImage? m_rawImage;
    private Color m_shownColor = new(0f, 0f, 0f, 1f);
    private Color m_hiddenColor = new(0f, 0f, 0f, 0f);
    private RenderTextureCamera? m_camera;
    private string m_pendingWing = "";
    private string m_pendingWeapon = "";
    private string m_pendingMagicWeapon = "";
    private bool m_released;
    private string m_dragAreaName = "drag";
    private bool m_needsCamera;
    private bool m_highQuality;
    private bool m_shadowActive;

    /// <summary>The view on the object, added when missing, started.</summary>
    public static OrvModelView Create(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        OrvModelView view = obj.GetComponent<OrvModelView>() ?? obj.AddComponent<OrvModelView>();
        view.initView();
        return view;
    }

    /// <summary>Releases the object's view and removes it.</summary>
    public static void Destory(SceneObject? obj)
    {
        if (obj?.GetComponent<OrvModelView>() is not { } view)
            return;
        view.release();
        EngineObject.Destroy(view);
    }

    /// <summary>The model shown, or null after release.</summary>
    public UIModel? Model => m_model;

    /// <summary>The borrowed camera, or null.</summary>
    public RenderTextureCamera? RenderCamera => m_camera;

    public RawImage? RawImage => m_rawImage;

    public bool Released => m_released;

    public string ResId
    {
        set
        {
            if (m_model == null)
                return;
            ensureCamera();
            m_model.ResId = value;
            if (m_camera != null && !string.IsNullOrEmpty(value))
                m_camera.setCamerEnable(true);
        }
    }

    private bool Loaded => m_model is { isLoaded: true };

    public Vector3 Position
    {
        set => m_pending.SetPosition(m_model, value);
    }

    public Vector3 localPosition
    {
        set => m_pending.SetLocalPosition(m_model, value);
    }

    public Vector3 localScale
    {
        set => m_pending.SetLocalScale(m_model, value);
    }

    public void setRotate(Vector3 euler) => m_pending.SetRotation(m_model, euler);

    public void Rotate(Vector3 axis, float angle)
    {
        if (Loaded)
            m_model!.rotate(axis, angle);
    }

    public void playMotion(string? name) => m_pending.PlayMotion(m_model, name);

    public void setWing(string? id) => SetPart(ModelPartSlot.Wing, id, ref m_pendingWing);

    public void setWeaponPart(string? id) => SetPart(ModelPartSlot.Weapon, id, ref m_pendingWeapon);

    public void setMagicWeaponPart(string? id) => SetPart(ModelPartSlot.MagicWeapon, id, ref m_pendingMagicWeapon);

    private void SetPart(ModelPartSlot slot, string? id, ref string pending)
    {
        if (m_model == null)
            return;
        ensureCamera();
        pending = "";
        if (Loaded)
            m_model.setPart(slot, id);
        else
            pending = id ?? "";
    }

    public void setMagicWeaponPos(Vector3 position) => m_model?.setPartPosition(ModelPartSlot.MagicWeapon, position);

    /// <summary>Repaints the body with the shader; each colour is "r,g,b,a" with bytes 0 to 255.</summary>
    public void changeMaterial(string? shader, string? color1, string? color2)
    {
        if (m_model == null)
            return;
        Color32 c1, c2;
        try
        {
            c1 = ParseColor(color1);
            c2 = ParseColor(color2);
        }
        catch (FormatException e)
        {
            EngineLog.LogError("OrvModelView.changeMaterial: " + e.Message);
            return;
        }
        m_model.setColorShader(shader, c1, c2);
    }

    // Empty colour text is a format error here too: the colours must be given as four bytes.
    private static Color32 ParseColor(string? text) =>
        string.IsNullOrEmpty(text) ? throw new FormatException("a colour is empty") : SceneUtil.ParseColor32(text);

    public void setRTQuality(bool high)
    {
        m_highQuality = high;
        if (m_camera == null)
            return;
        m_camera.setQuality(high);
        // A quality change gives the camera a texture of the new size; a raw image that showed the old one follows.
        if (m_rawImage != null && m_rawImage.texture != null)
            m_rawImage.texture = m_camera.RTexture;
    }

    public void setOrthographic(float size)
    {
        if (size >= 0f && m_camera != null)
            m_camera.setOrthographic(size);
    }

    public void SetCharacterController(bool enable)
    {
        if (Loaded)
            m_model!.setControllerEnabled(enable);
    }

    public float Radius
    {
        set => m_model?.setControllerRadius(value);
    }

    /// <summary>Sizes the drag area; a negative width or height keeps that dimension.</summary>
    public void setDragSize(float width, float height)
    {
        if (transform.Find(m_dragAreaName) is not RectTransform area)
            return;
        Vector2 size = area.rect.size;
        if (width >= 0f)
            size.x = width;
        if (height >= 0f)
            size.y = height;
        area.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, size.x);
        area.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, size.y);
    }

    public void setDragEnable(bool enable) => m_dragEnabled = enable;

    public Transform? getCameraRoot => m_camera?.Root;

    public void activeShadow(bool active) => m_shadowActive = active;

    public void setShadowOffsize(float offset)
    {
    }

    /// <summary>Starts the view: a camera, the raw image (transparent), the model and the drag area.</summary>
    protected virtual void initView()
    {
        m_needsCamera = true;
        m_released = false;
        m_camera = RenderTextureCameraPool.getCamera();
        m_rawImage = sceneObject.GetComponent<RawImage>() ?? sceneObject.AddComponent<RawImage>();
        m_rawImage.material = BuiltinResources.LoadMaterial(DetailMaterialPath) ?? new Material(Shader.Find(DetailShaderName));
        m_shownColor = m_rawImage.color;
        m_rawImage.color = m_hiddenColor;
        m_cameraRoot = m_camera.Root;
        m_model = new UIModel(m_cameraRoot, onModelLoaded);
        m_rawImage.raycastTarget = false;

        Transform? drag = null;
        for (int i = 0; i < transform.childCount; i++)
        {
            if (transform.GetChild(i).name == m_dragAreaName)
            {
                drag = transform.GetChild(i);
                break;
            }
        }
        if (drag == null)
        {
            var obj = new SceneObject(m_dragAreaName);
            obj.transform.SetParent(transform, false);
            obj.layer = sceneObject.layer;
            RectTransform area = obj.GetOrAddComponent<RectTransform>();
            area.sizeDelta = m_rawImage.rectTransform.rect.size;
            drag = area;
        }
        m_raycastHolder = RaycastAreaHolder.Create(drag.sceneObject);
        m_dragListener = drag.sceneObject.AddComponent<DragEventListener>();
        m_dragListener.onDrag += onDragRotate;
    }

    private void ensureCamera()
    {
        // After release nothing is borrowed again: the view is finished.
        if (m_released || !m_needsCamera || m_camera != null)
            return;
        m_needsCamera = false;
        if (m_rawImage != null)
            m_rawImage.color = m_hiddenColor;
        m_camera = RenderTextureCameraPool.getCamera();
        if (m_highQuality)
            setRTQuality(true);
        m_cameraRoot = m_camera.Root;
        m_model?.setRoot(m_cameraRoot);
    }

    private void onModelLoaded()
    {
        if (m_rawImage != null)
        {
            if (m_rawImage.texture == null && m_camera != null)
                m_rawImage.texture = m_camera.RTexture;
            m_rawImage.color = m_shownColor;
        }
        applyPending();
    }

    private void applyPending()
    {
        m_pending.Apply(m_model);
        if (m_pendingWing.Length > 0)
            setWing(m_pendingWing);
        if (m_pendingWeapon.Length > 0)
            setWeaponPart(m_pendingWeapon);
        if (m_pendingMagicWeapon.Length > 0)
            setMagicWeaponPart(m_pendingMagicWeapon);
    }

    private void onDragRotate(PointerEventData eventData)
    {
        if (m_dragEnabled && Loaded)
            Rotate(m_dragAxis, eventData.delta.x);
    }

    /// <summary>Gives back the body, the parts and the camera; the next body or part request borrows a camera again.</summary>
    public void moveModel()
    {
        m_needsCamera = true;
        if (m_model != null)
        {
            m_model.releaseModel();
            m_model.setRoot(null);
        }
        if (m_rawImage != null)
        {
            if (m_rawImage.texture != null)
                m_rawImage.texture = null;
            m_rawImage.color = m_hiddenColor;
        }
        m_cameraRoot = null;
        if (m_camera != null)
            RenderTextureCameraPool.recycle(m_camera);
        m_camera = null;
    }

    /// <summary>Gives everything back; the view takes no further calls.</summary>
    public void release()
    {
        if (m_released)
            return;
        m_released = true;
        m_model?.release();
        m_model = null;
        if (m_rawImage != null)
            m_rawImage.texture = null;
        if (m_dragListener != null)
        {
            m_dragListener.onDrag -= onDragRotate;
            EngineObject.Destroy(m_dragListener);
        }
        m_raycastHolder?.Release();
        m_dragListener = null;
        m_raycastHolder = null;
        if (m_rawImage != null)
        {
            m_rawImage.color = m_shownColor;
            m_rawImage.material = null!;
        }
        m_cameraRoot = null;
        RenderTextureCameraPool.recycle(m_camera);
        m_camera = null;
        m_rawImage = null;
    }

    // Destroying the view's object would otherwise keep the borrowed camera (and its texture) marked as held for
    // good, and leave the body and parts with the loader: the view gives them back as release does.
    private void OnDestroy() => release();
}
