using Client.Resources;
using Client.World;
using Engine;

namespace OrvUI;

/// <summary>
/// A part that hangs on a mount point of a UI model's body: it loads its own model object, stays attached to the
/// current body, is detached (inactive, at the top level, its local position remembered) while the body changes and
/// is attached again to the next body.
/// </summary>
public abstract class ModelPart
{
    private const float ZeroEpsilon = 9.99999944e-11f;

    protected bool m_loading;
    private readonly ModelPartSlot m_slot;
    protected Vector3 m_storedPosition;
    protected UIModel? m_owner;
    protected SceneObject? m_partObject;
    protected Transform? m_mountPoint;
    protected string m_partId = "";
    private readonly PoolObjectCallback m_onPartLoaded;

    protected ModelPart(ModelPartSlot slot, UIModel owner)
    {
        m_storedPosition = Vector3.zero;
        m_partId = "";
        m_slot = slot;
        m_onPartLoaded = onPartLoaded;
        setOwner(owner);
    }

    public ModelPartSlot slot => m_slot;

    /// <summary>The id of the part model last requested; "" when none.</summary>
    public string PartId => m_partId;

    /// <summary>Whether a load request for the part id is outstanding.</summary>
    public bool Loading => m_loading;

    public virtual SceneObject? partObject
    {
        get => m_partObject;
        set => m_partObject = value;
    }

    public virtual void setScale(float s)
    {
        if (m_partObject != null)
            m_partObject.transform.localScale = new Vector3(s, s, s);
    }

    public virtual SceneObject? bodyObject() => m_owner?.modelObject();

    public virtual void loadPart(string? id)
    {
        if (string.IsNullOrEmpty(id))
        {
            onPartLoaded(id ?? "", false, null);
            return;
        }
        if (id == m_partId)
            return;
        UISupport.UnLoadModel(m_partId, m_onPartLoaded);
        m_loading = true;
        m_partId = id;
        UISupport.LoadModel(id, m_onPartLoaded, 0);
    }

    public virtual void onPartLoaded(string id, bool ok, SceneObject? obj)
    {
        // An answer with no request outstanding (the part was released, or the request dropped, and the loader
        // answered anyway) must not bring the part back: its object goes straight back to the loader.
        bool expected = m_loading;
        m_loading = false;
        if (obj is null)
            return;
        if (!expected)
        {
            UISupport.ReleaseModel(obj);
            return;
        }
        prepareObject(obj);
        release();
        m_partObject = obj;
        if (bodyObject() is { } body)
        {
            attach();
            GameLayers.SetLayerRecursively(obj, body.layer);
        }
        else
        {
            // The body went away while the part was loading: the part waits, detached, for the next body.
            Park();
        }
    }

    public virtual void detach()
    {
        if (m_partObject is null)
            return;
        m_mountPoint = null;
        m_storedPosition = m_partObject.transform.localPosition;
        Park();
    }

    private void Park()
    {
        if (m_partObject is null)
            return;
        m_partObject.SetActive(false);
        m_partObject.transform.SetParent(null, false);
    }

    public virtual void setOwner(UIModel? owner)
    {
        if (owner != null)
            m_owner = owner;
    }

    /// <summary>Gives the part object a receiver for the model's animation events, which are ignored.</summary>
    public virtual void prepareObject(SceneObject obj)
    {
        if (obj.GetComponent<NotErrorModel>() == null)
            obj.AddComponent<NotErrorModel>();
    }

    public virtual void attach()
    {
        if (m_partObject is null)
            return;
        m_partObject.SetActive(true);
        m_partObject.transform.SetParent(mountPoint, true);
        m_partObject.transform.localPosition = Vector3.zero;
        m_partObject.transform.localRotation = Quaternion.identity;
        applyStoredTransform();
    }

    public virtual void setLocalPosition(Vector3 position)
    {
        m_storedPosition = Vector3.zero;
        if (m_partObject != null)
            m_partObject.transform.localPosition = position;
        else
            m_storedPosition = position;
    }

    public virtual void releasePart()
    {
        if (m_loading)
            UISupport.UnLoadModel(m_partId, m_onPartLoaded);
        m_loading = false;
        if (m_partObject != null)
            UISupport.ReleaseModel(m_partObject);
        m_partObject = null;
        m_partId = "";
    }

    public virtual void release() => releasePart();

    public virtual void setPart(string? id) => loadPart(id);

    public abstract Transform? mountPoint { get; }

    public virtual void applyStoredTransform()
    {
        if ((m_storedPosition - Vector3.zero).sqrMagnitude >= ZeroEpsilon)
            setLocalPosition(m_storedPosition);
        if (m_partObject != null)
            m_partObject.transform.localScale = Vector3.one;
    }
}

/// <summary>The wing, on the body's "hest" node.</summary>
public class WingPart(UIModel owner) : ModelPart(ModelPartSlot.Wing, owner)
{
    public override Transform? mountPoint =>
        m_mountPoint ??= SceneUtil.FindChildByName(bodyObject()?.transform, nameof(ModelMountPoint.hest));

    public override void releasePart()
    {
        m_mountPoint = null;
        base.releasePart();
    }
}

/// <summary>The weapon, on the body's "weapon" node.</summary>
public class WeaponPart(UIModel owner) : ModelPart(ModelPartSlot.Weapon, owner)
{
    public override Transform? mountPoint =>
        m_mountPoint ??= SceneUtil.FindChildByName(bodyObject()?.transform, nameof(ModelMountPoint.weapon));

    public override void releasePart()
    {
        m_mountPoint = null;
        base.releasePart();
    }
}

/// <summary>The magic weapon, on a node "magicWeapon" at the body's origin.</summary>
public class MagicWeaponPart(UIModel owner) : ModelPart(ModelPartSlot.MagicWeapon, owner)
{
    public override Transform? mountPoint
    {
        get
        {
            if (m_mountPoint != null)
                return m_mountPoint;
            if (bodyObject() is not { } body)
                return null;
            // Bodies come back from the pool: a node made on an earlier visit is reused instead of adding another.
            Transform? node = body.transform.Find("magicWeapon");
            if (node == null)
            {
                node = new SceneObject("magicWeapon").transform;
                node.SetParent(body.transform, false);
            }
            node.localRotation = Quaternion.identity;
            return m_mountPoint = node;
        }
    }

    public override void releasePart()
    {
        m_mountPoint = null;
        base.releasePart();
    }
}
