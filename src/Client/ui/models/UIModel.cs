using Client.Resources;
using Engine;
using Engine.Rendering;

namespace OrvUI;

/// <summary>
/// The 3D character a model view shows: a body model loaded by resource id through the host bridge, with parts
/// (magic weapon, weapon, wing) on named mount points. It places, turns and animates the body, can repaint it with a
/// two-colour shader, and tells its owner each time a body has arrived.
/// </summary>
public class UIModel
{
    private Animator? m_animator;
    private string m_resId = "";
    private Transform? m_root;
    private CharacterController? m_controller;
    private SceneObject? m_body;
    private string m_colorShader = "";
    private Color32 m_color1;
    private Color32 m_color2;
    private readonly Action? m_onLoaded;
    private Action? m_scriptCallback;
    private readonly Dictionary<ModelPartSlot, ModelPart> m_parts = [];
    private readonly List<ModelPartSlot> m_partOrder = [];
    private Dictionary<Renderer, Material?[]> m_savedMaterials = [];
    private readonly PoolObjectCallback m_onModelLoaded;
    private bool m_released;

    public UIModel(Transform? root, Action? onLoaded)
    {
        m_root = root;
        m_onLoaded = onLoaded;
        m_onModelLoaded = onModelLoaded;
        addPart(new MagicWeaponPart(this));
        addPart(new WeaponPart(this));
        addPart(new WingPart(this));
    }

    public string ResId
    {
        get => m_resId;
        set
        {
            if (string.IsNullOrEmpty(value) || value == m_resId)
                return;
            unloadModel();
            m_resId = value;
            UISupport.LoadModel(value, m_onModelLoaded, 1);
        }
    }

    /// <summary>Requests the body and calls <paramref name="onDone"/> after it (and after every later body); called at once when nothing is requested.</summary>
    public void load(string? id, Action? onDone)
    {
        if (!string.IsNullOrEmpty(id) && id != m_resId)
        {
            unloadModel();
            m_resId = id;
            // Stored before the request, so a loader that answers at once also reaches the new callback.
            m_scriptCallback = onDone;
            UISupport.LoadModel(id, m_onModelLoaded, 1);
            return;
        }
        onDone?.Invoke();
    }

    public bool isLoaded => m_body != null;

    public SceneObject? modelObject() => m_body;

    public Transform modelTransform => m_body!.transform;

    /// <summary>The parent of the next body.</summary>
    public Transform? Root => m_root;

    public Animator? Animator => m_animator;

    /// <summary>The registered part of a slot, or null.</summary>
    public ModelPart? GetPart(ModelPartSlot slot) => m_parts.GetValueOrDefault(slot);

    public void setRoot(Transform? root) => m_root = root;

    public void setPosition(Vector3 position)
    {
        if (m_body != null)
            m_body.transform.position = position;
    }

    public void setLocalPosition(Vector3 position)
    {
        if (m_body != null)
            m_body.transform.localPosition = position;
    }

    public void setLocalScale(Vector3 scale)
    {
        if (m_body != null)
            m_body.transform.localScale = scale;
    }

    public void setRotation(Vector3 euler)
    {
        if (m_body != null)
            m_body.transform.localRotation = Quaternion.Euler(euler);
    }

    /// <summary>Turns the body about the axis in its own space by minus the angle in degrees.</summary>
    public void rotate(Vector3 axis, float angle)
    {
        if (m_body != null)
            m_body.transform.Rotate(axis, -angle, Space.Self);
    }

    public void playMotion(string? name)
    {
        if (m_animator != null && !string.IsNullOrEmpty(name))
            m_animator.SetTrigger(name);
    }

    public void setControllerEnabled(bool enable)
    {
        if (m_controller != null)
            m_controller.enabled = enable;
    }

    public void setControllerRadius(float radius)
    {
        if (m_controller != null)
            m_controller.radius = radius;
    }

    public void setColorShader(string? shader, Color32 color1, Color32 color2)
    {
        m_colorShader = shader ?? "";
        m_color1 = color1;
        m_color2 = color2;
        if (m_body != null)
            applyColorShader();
    }

    public void clearResId() => m_resId = "";

    /// <summary>Returns the parts and the body; the model is not used afterwards.</summary>
    public void release()
    {
        foreach (ModelPart part in Parts())
            part.release();
        m_parts.Clear();
        m_partOrder.Clear();
        unloadModel();
        m_released = true;
    }

    public virtual void notifyLoaded()
    {
        m_onLoaded?.Invoke();
        m_scriptCallback?.Invoke();
    }

    /// <summary>Gives the body back for a body change; the parts stay registered, detached, for the next body.</summary>
    public virtual void unloadModel()
    {
        if (!string.IsNullOrEmpty(m_resId))
            UISupport.UnLoadModel(m_resId, m_onModelLoaded);
        if (m_body != null)
        {
            detachParts();
            ReturnBody();
        }
        m_animator = null;
        m_controller = null;
        m_body = null;
    }

    public virtual void setPartPosition(ModelPartSlot slot, Vector3 position) =>
        GetPart(slot)?.setLocalPosition(position);

    public virtual void attachParts()
    {
        foreach (ModelPart part in Parts())
            part.attach();
    }

    /// <summary>Lets the model go: the body and the part objects go back, the resource id is cleared.</summary>
    public virtual void releaseModel()
    {
        if (!string.IsNullOrEmpty(m_resId))
            UISupport.UnLoadModel(m_resId, m_onModelLoaded);
        if (m_body != null)
        {
            foreach (ModelPart part in Parts())
                part.release();
            ReturnBody();
        }
        m_controller = null;
        m_body = null;
        m_animator = null;
        m_resId = "";
    }

    private void ReturnBody()
    {
        restoreMaterials();
        m_body!.transform.localScale = Vector3.one;
        UISupport.ReleaseModel(m_body);
    }

    public virtual void onModelLoaded(string id, bool ok, SceneObject? obj)
    {
        if (obj is null)
            return;
        if (m_released)
        {
            // A late answer after release: nothing shows it, so it goes straight back.
            UISupport.ReleaseModel(obj);
            return;
        }
        if (m_body != null && !ReferenceEquals(m_body, obj))
        {
            // A second answer while a body is shown replaces it; the first goes back rather than being lost.
            detachParts();
            ReturnBody();
        }
        m_body = obj;
        obj.transform.SetParent(m_root, false);
        m_animator = obj.GetComponent<Animator>();
        m_controller = obj.GetComponent<CharacterController>();
        m_savedMaterials = collectMaterials(obj.transform);
        applyColorShader();
        attachParts();
        notifyLoaded();
    }

    public virtual void setPartScale(ModelPartSlot slot, float scale) => GetPart(slot)?.setScale(scale);

    public virtual void addPart(ModelPart part)
    {
        if (!m_parts.ContainsKey(part.slot))
            m_partOrder.Add(part.slot);
        m_parts[part.slot] = part;
    }

    public virtual void setPart(ModelPartSlot slot, string? id)
    {
        if (GetPart(slot) is not { } part)
            return;
        if (string.IsNullOrEmpty(id))
            part.release();
        part.setPart(id);
    }

    public virtual void detachParts()
    {
        foreach (ModelPart part in Parts())
            part.detach();
    }

    private IEnumerable<ModelPart> Parts()
    {
        foreach (ModelPartSlot slot in m_partOrder.ToArray())
        {
            if (m_parts.TryGetValue(slot, out ModelPart? part))
                yield return part;
        }
    }

    private static IEnumerable<Renderer> BodyRenderers(Transform t)
    {
        foreach (Renderer renderer in t.sceneObject.GetComponentsInChildren<Renderer>())
        {
            if (renderer is not ParticleSystemRenderer)
                yield return renderer;
        }
    }

    /// <summary>The current materials of every active renderer (particles aside) under the transform.</summary>
    public static Dictionary<Renderer, Material?[]> collectMaterials(Transform t)
    {
        var saved = new Dictionary<Renderer, Material?[]>();
        foreach (Renderer renderer in BodyRenderers(t))
            saved[renderer] = (Material?[])renderer.sharedMaterials.Clone();
        return saved;
    }

    public void restoreMaterials()
    {
        foreach (var (renderer, materials) in m_savedMaterials)
        {
            if (EngineObject.IsAlive(renderer))
                renderer.sharedMaterials = materials;
        }
    }

    /// <summary>Repaints every renderer of the body with fresh materials of the colour shader, keeping each main texture.</summary>
    public void applyColorShader()
    {
        if (string.IsNullOrEmpty(m_colorShader) || m_body == null)
            return;
        Shader? shader = Shader.Find(m_colorShader);
        if (shader == null)
        {
            EngineLog.LogError("UIModel: no shader is named \"" + m_colorShader + "\"");
            return;
        }
        foreach (Renderer renderer in BodyRenderers(m_body.transform))
        {
            Material?[] current = renderer.sharedMaterials;
            var fresh = new Material?[current.Length];
            for (int i = 0; i < current.Length; i++)
            {
                var material = new Material(shader) { mainTexture = current[i]?.mainTexture };
                material.SetColor("_Color1", m_color1);
                material.SetColor("_Color2", m_color2);
                fresh[i] = material;
            }
            renderer.sharedMaterials = fresh;
        }
    }
}
