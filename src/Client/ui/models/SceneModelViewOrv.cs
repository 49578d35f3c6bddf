using Client.World;
using Engine;
using Engine.UI;

namespace OrvUI;

/// <summary>
/// A <see cref="UIModel"/> shown straight in the 3D scene, under this component's object below the scene object
/// "Static": the same remembered-until-loaded setters as the UI model view, turning by drag, and a callback each
/// time a body has arrived. No parts, no camera, no raw image.
/// </summary>
public class SceneModelViewOrv : Behaviour
{
    private const string StaticName = "Static";

    private Transform? m_parent;
    private UIModel? m_model;
    private Vector3 m_dragAxis = new(0f, 1f, 0f);
    private readonly PendingPose m_pending = new();
    private bool m_dragEnabled = true;
    private DragEventListener? m_dragListener;
    private Action<Transform>? m_loadCallback;

    /// <summary>The view on the object of that name under "Static" (made when missing); null without "Static".</summary>
    public static SceneModelViewOrv? Create(string name)
    {
        if (SceneObject.Find(StaticName) is not { activeInHierarchy: true } root)
            return null;
        Transform? found = SceneUtil.FindChildByName(root.transform, name);
        if (found == null)
        {
            var obj = new SceneObject(name);
            obj.transform.SetParent(root.transform, true);
            obj.transform.localPosition = new Vector3(64.87f, 30.04f, 1030.48f);
            found = obj.transform;
        }
        return found.sceneObject.GetOrAddComponent<SceneModelViewOrv>();
    }

    private void Awake()
    {
        m_parent = transform;
        m_model = new UIModel(transform, onModelLoaded);
        m_dragListener = sceneObject.GetOrAddComponent<DragEventListener>();
        m_dragListener.onDrag += onDragRotate;
    }

    public Transform? Parent => m_parent;

    public UIModel? MModel => m_model;

    public Action<Transform>? MCall
    {
        get => m_loadCallback;
        set => m_loadCallback = value;
    }

    public string ResId
    {
        get => m_model?.ResId ?? "";
        set
        {
            if (m_model != null)
                m_model.ResId = value;
        }
    }

    public void SetResIDFromLua(string? id, Action? onDone) => m_model?.load(id, onDone);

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

    public void SetCharacterController(bool enable)
    {
        if (Loaded)
            m_model!.setControllerEnabled(enable);
    }

    public float Radius
    {
        set => m_model?.setControllerRadius(value);
    }

    private void onModelLoaded() => applyPending();

    private void applyPending()
    {
        // A kept motion is an ordinary event: debug level, since error lines are uploaded.
        m_pending.Apply(m_model, motion =>
            EngineLog.Log(DateTime.Now.Millisecond + "    now  _mNeedPlayMotion   PlayMotion     " + motion));
        if (m_loadCallback != null && m_model is { isLoaded: true } model)
            m_loadCallback(model.modelTransform);
    }

    private void onDragRotate(PointerEventData eventData)
    {
        if (m_dragEnabled && Loaded)
            Rotate(m_dragAxis, eventData.delta.x);
    }

    private void OnDestroy()
    {
        m_parent = null;
        if (m_dragListener != null)
            m_dragListener.onDrag -= onDragRotate;
        m_model?.release();
        m_model = null;
    }
}
