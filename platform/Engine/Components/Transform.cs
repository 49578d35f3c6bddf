using System.Collections;

namespace Engine;

/// <summary>
/// The position, rotation and scale of a scene object, and its place in the hierarchy (parent, ordered children).
/// Every object has one. The world is left-handed and Y-up; Euler angles are in degrees, applied Z, then X, then Y.
/// </summary>
/// <remarks>
/// Local values are stored; the local-to-world matrix and the world rotation are computed on demand and cached until
/// this transform or an ancestor changes. A subclass (such as a rect transform) can follow its hierarchy through
/// <see cref="OnTransformParentChanged"/> and <see cref="OnTransformChildrenChanged"/>, take part in cloning through
/// <see cref="CopyFrom"/>, and mark its world values stale through <see cref="InvalidateWorld"/>.
/// </remarks>
public class Transform : Component, IEnumerable<Transform>
{
    internal Transform? _parent;
    internal readonly List<Transform> _children = [];

    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.identity;
    private Vector3 _localScale = Vector3.one;

    // Invariant: a dirty transform has only dirty descendants, so invalidation stops at the first dirty one.
    private bool _worldDirty = true;
    private bool _inverseDirty = true;
    private Matrix4x4 _localToWorld;
    private Matrix4x4 _worldToLocal;
    private Quaternion _worldRotation;

    /// <summary>Whether the last change of parent kept the world pose (read by subclasses as they follow it).</summary>
    internal bool _parentChangeKeptWorld;

    /// <summary>The colliders of the physics world on this transform's object; null while it has none.</summary>
    internal List<Collider>? _physicsColliders;

    /// <summary>Whether this transform waits in the physics world's list of moved colliders.</summary>
    internal bool _physicsMoved;

    /// <summary>Set when the transform's local values or its parent change; the engine never clears it.</summary>
    public bool hasChanged { get; set; } = true;

    // ---- local values ----

    /// <summary>Position relative to the parent.</summary>
    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            LocalChanged();
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            LocalChanged();
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            LocalChanged();
        }
    }

    /// <summary>The local rotation as Euler angles in degrees.</summary>
    public Vector3 localEulerAngles
    {
        get => _localRotation.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    // ---- world values ----

    /// <summary>Position in world space.</summary>
    public Vector3 position
    {
        get
        {
            UpdateWorld();
            return new Vector3(_localToWorld.m03, _localToWorld.m13, _localToWorld.m23);
        }
        set => localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>Rotation in world space.</summary>
    public Quaternion rotation
    {
        get
        {
            UpdateWorld();
            return _worldRotation;
        }
        set => localRotation = _parent is null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    /// <summary>The world rotation as Euler angles in degrees.</summary>
    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    /// <summary>The world scale as far as a scale vector can tell (exact without skew from rotated, scaled parents).</summary>
    public Vector3 lossyScale
    {
        get
        {
            Matrix4x4 m = Matrix4x4.Rotate(Quaternion.Inverse(rotation)) * localToWorldMatrix;
            return new Vector3(m.m00, m.m11, m.m22);
        }
    }

    /// <summary>Maps local points to world points.</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            UpdateWorld();
            return _localToWorld;
        }
    }

    /// <summary>Maps world points to local points.</summary>
    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            UpdateWorld();
            if (_inverseDirty)
            {
                _worldToLocal = Matrix4x4.Inverse(_localToWorld);
                _inverseDirty = false;
            }
            return _worldToLocal;
        }
    }

    /// <summary>The blue axis (+Z) in world space; setting it turns the object to look along the direction.</summary>
    public Vector3 forward
    {
        get => rotation * Vector3.forward;
        set => rotation = Quaternion.LookRotation(value);
    }

    /// <summary>The red axis (+X) in world space; setting it turns the object the shortest way.</summary>
    public Vector3 right
    {
        get => rotation * Vector3.right;
        set => rotation = Quaternion.FromToRotation(Vector3.right, value);
    }

    /// <summary>The green axis (+Y) in world space; setting it turns the object the shortest way.</summary>
    public Vector3 up
    {
        get => rotation * Vector3.up;
        set => rotation = Quaternion.FromToRotation(Vector3.up, value);
    }

    /// <summary>Sets the world position and rotation together.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        this.position = position;
        this.rotation = rotation;
    }

    /// <summary>Sets the local position and rotation together.</summary>
    public void SetLocalPositionAndRotation(Vector3 localPosition, Quaternion localRotation)
    {
        _localPosition = localPosition;
        _localRotation = localRotation;
        LocalChanged();
    }

    // ---- rotating ----

    /// <summary>Rotates by Euler angles (Z, then X, then Y), about the local axes or the world axes.</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        Quaternion q = Quaternion.Euler(eulers);
        if (relativeTo == Space.Self)
            localRotation = _localRotation * q;
        else
            rotation = q * rotation;
    }

    /// <summary>Rotates by Euler angles given one by one.</summary>
    public void Rotate(float xAngle, float yAngle, float zAngle, Space relativeTo = Space.Self) =>
        Rotate(new Vector3(xAngle, yAngle, zAngle), relativeTo);

    /// <summary>Rotates by <paramref name="angle"/> degrees about an axis given in local or world space.</summary>
    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        Quaternion q = Quaternion.AngleAxis(angle, axis);
        if (relativeTo == Space.Self)
            localRotation = _localRotation * q;
        else
            rotation = q * rotation;
    }

    /// <summary>Rotates about a world axis through a world point: both the position and the rotation turn.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        Quaternion q = Quaternion.AngleAxis(angle, axis);
        Vector3 offset = position - point;
        position = point + q * offset;
        rotation = q * rotation;
    }

    /// <summary>Turns the forward axis toward a world point, keeping the up axis near <paramref name="worldUp"/>.</summary>
    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        Vector3 direction = worldPosition - position;
        if (direction.sqrMagnitude < 1e-12f)
            return;
        rotation = Quaternion.LookRotation(direction, worldUp);
    }

    /// <summary>Turns the forward axis toward a world point, with world up as the up hint.</summary>
    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.up);

    /// <summary>Turns the forward axis toward another transform.</summary>
    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);

    /// <summary>Turns the forward axis toward another transform, with world up as the up hint.</summary>
    public void LookAt(Transform target) => LookAt(target.position, Vector3.up);

    // ---- mapping between spaces ----

    /// <summary>A local point in world space (position, rotation and scale apply).</summary>
    public Vector3 TransformPoint(Vector3 point) => localToWorldMatrix.MultiplyPoint3x4(point);

    /// <summary>A world point in local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 point) => worldToLocalMatrix.MultiplyPoint3x4(point);

    /// <summary>A local direction in world space (rotation only; the length is kept).</summary>
    public Vector3 TransformDirection(Vector3 direction) => rotation * direction;

    /// <summary>A world direction in local space (rotation only).</summary>
    public Vector3 InverseTransformDirection(Vector3 direction) => Quaternion.Inverse(rotation) * direction;

    /// <summary>A local vector in world space (rotation and scale apply, position does not).</summary>
    public Vector3 TransformVector(Vector3 vector) => localToWorldMatrix.MultiplyVector(vector);

    /// <summary>A world vector in local space (rotation and scale apply, position does not).</summary>
    public Vector3 InverseTransformVector(Vector3 vector) => worldToLocalMatrix.MultiplyVector(vector);

    // ---- hierarchy ----

    /// <summary>The parent transform, or null at the top level; setting it keeps the world pose.</summary>
    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    /// <summary>The topmost ancestor (this transform when it has no parent).</summary>
    public Transform root
    {
        get
        {
            Transform t = this;
            while (t._parent is not null)
                t = t._parent;
            return t;
        }
    }

    /// <summary>The number of direct children.</summary>
    public int childCount => _children.Count;

    /// <summary>The direct child at the index, in order.</summary>
    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)_children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"'{name}' has {_children.Count} children.");
        return _children[index];
    }

    /// <summary>Moves under a new parent (null: the top level of the object's scene), keeping the world pose.</summary>
    public void SetParent(Transform? parent) => SetParent(parent, true);

    /// <summary>
    /// Moves under a new parent (null: the top level of the object's scene), appended as the last child. With
    /// <paramref name="worldPositionStays"/> the world position, rotation and scale are kept (the local values change);
    /// without it the local values are kept. A parent that is this transform or one of its descendants is refused with
    /// a logged error.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays)
    {
        if (_destroyed)
            return;
        if (parent is not null && parent._destroyed)
        {
            EngineLog.LogError($"Cannot move '{name}' under a destroyed parent.");
            return;
        }
        if (ReferenceEquals(parent, _parent))
            return;
        if (parent is not null && parent.IsChildOf(this))
        {
            EngineLog.LogError($"Cannot move '{name}' under itself or one of its descendants ('{parent.name}').");
            return;
        }
        Vector3 worldPosition = default;
        Quaternion worldRotation = default;
        Vector3 worldScale = default;
        if (worldPositionStays)
        {
            worldPosition = position;
            worldRotation = rotation;
            worldScale = lossyScale;
        }
        SceneObject obj = sceneObject;
        Scene? scene = root.sceneObject._rootScene;
        Transform? oldParent = _parent;
        if (oldParent is not null)
            oldParent._children.Remove(this);
        else
            obj._rootScene?.RemoveRoot(obj);
        _parent = parent;
        if (parent is not null)
            parent._children.Add(this);
        else
            scene?.AddRoot(obj);
        InvalidateWorld();
        if (worldPositionStays)
        {
            if (parent is null)
            {
                _localPosition = worldPosition;
                _localRotation = worldRotation;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(worldPosition);
                _localRotation = Quaternion.Inverse(parent.rotation) * worldRotation;
                Vector3 parentScale = parent.lossyScale;
                _localScale = new Vector3(Divide(worldScale.x, parentScale.x), Divide(worldScale.y, parentScale.y),
                    Divide(worldScale.z, parentScale.z));
            }
            InvalidateWorld();
        }
        hasChanged = true;
        UI.CanvasChanges.TouchStructure();
        _parentChangeKeptWorld = worldPositionStays;
        oldParent?.NotifyChildrenChanged();
        parent?.NotifyChildrenChanged();
        NotifyParentChanged();
        obj.RefreshActiveInHierarchy();
    }

    private static float Divide(float value, float by) => MathF.Abs(by) < 1e-12f ? 0f : value / by;

    /// <summary>Moves every child to the top level of the scene, keeping their world poses.</summary>
    public void DetachChildren()
    {
        foreach (Transform child in _children.ToArray())
            child.SetParent(null, true);
    }

    /// <summary>True when this transform is <paramref name="parent"/> or one of its descendants.</summary>
    public bool IsChildOf(Transform parent)
    {
        for (Transform? t = this; t is not null; t = t._parent)
        {
            if (ReferenceEquals(t, parent))
                return true;
        }
        return false;
    }

    /// <summary>The place among the siblings (for a top-level object: among the scene's root objects).</summary>
    public int GetSiblingIndex()
    {
        if (_parent is not null)
            return _parent._children.IndexOf(this);
        SceneObject obj = sceneObject;
        return obj._rootScene is { } scene ? scene._roots.IndexOf(obj) : 0;
    }

    /// <summary>Moves to a place among the siblings (clamped to the valid range).</summary>
    public void SetSiblingIndex(int index)
    {
        if (_destroyed)
            return;
        if (_parent is not null)
        {
            if (Move(_parent._children, this, index))
                _parent.NotifyChildrenChanged();
        }
        else if (sceneObject._rootScene is { } scene)
        {
            Move(scene._roots, sceneObject, index);
        }
    }

    private static bool Move<T>(List<T> list, T item, int index) where T : class
    {
        int current = list.IndexOf(item);
        int target = Math.Clamp(index, 0, list.Count - 1);
        if (current < 0 || current == target)
            return false;
        UI.CanvasChanges.TouchStructure();
        list.RemoveAt(current);
        list.Insert(target, item);
        return true;
    }

    /// <summary>Moves to the first place among the siblings (drawn first, below the others in UI).</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Moves to the last place among the siblings.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// Finds a descendant by a slash path of direct-child names ("Loading/Slider/Tips"); inactive ones count. The
    /// first child with each name is followed; null when a step is missing.
    /// </summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Transform current = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            if (end > start)
            {
                ReadOnlySpan<char> step = path.AsSpan(start, end - start);
                Transform? next = null;
                foreach (Transform child in current._children)
                {
                    if (step.SequenceEqual(child.sceneObject.name))
                    {
                        next = child;
                        break;
                    }
                }
                if (next is null)
                    return null;
                current = next;
            }
            if (slash < 0)
                break;
            start = slash + 1;
        }
        return current;
    }

    /// <summary>Finds a descendant (not this transform) by name, depth first in child order; inactive ones count.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (Transform child in _children)
        {
            if (child.sceneObject.name == name)
                return child;
            Transform? found = child.FindDeep(name);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>The direct children in order.</summary>
    public IEnumerator<Transform> GetEnumerator()
    {
        for (int i = 0; i < _children.Count; i++)
            yield return _children[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    // ---- for subclasses and the engine ----

    /// <summary>Called after the parent changed.</summary>
    protected virtual void OnTransformParentChanged()
    {
    }

    /// <summary>Called after a child was added, removed or moved among its siblings.</summary>
    protected virtual void OnTransformChildrenChanged()
    {
    }

    /// <summary>Copies the local values of another transform (a clone or a template); subclasses copy their own too.</summary>
    protected internal virtual void CopyFrom(Transform source)
    {
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        LocalChanged();
    }

    /// <summary>
    /// Changes whenever some transform's world placement (or a rect's size) goes stale, so caches built from world
    /// values (the UI raycaster's screen rectangles) know to refresh.
    /// </summary>
    internal static int worldChangeVersion;

    /// <summary>Marks the cached world values of this transform and its descendants stale.</summary>
    protected void InvalidateWorld()
    {
        if (_worldDirty)
            return;
        _worldDirty = true;
        hasChanged = true;
        worldChangeVersion++;
        // The physics world refits only the colliders that moved, so it is told of each once.
        if (_physicsColliders is { Count: > 0 } && !_physicsMoved)
        {
            _physicsMoved = true;
            Physics.NoteMoved(this);
        }
        if (this is UI.RectTransform)
            UI.CanvasChanges.Touch();
        foreach (Transform child in _children)
            child.InvalidateWorld();
    }

    private void LocalChanged()
    {
        hasChanged = true;
        if (this is UI.RectTransform)
            UI.CanvasChanges.Touch();
        InvalidateWorld();
    }

    private void UpdateWorld()
    {
        if (!_worldDirty)
            return;
        Matrix4x4 local = Matrix4x4.TRS(_localPosition, _localRotation, _localScale);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _parent.UpdateWorld();
            _localToWorld = _parent._localToWorld * local;
            _worldRotation = _parent._worldRotation * _localRotation;
        }
        _worldDirty = false;
        _inverseDirty = true;
    }

    private void NotifyParentChanged()
    {
        try
        {
            OnTransformParentChanged();
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
    }

    private void NotifyChildrenChanged()
    {
        try
        {
            OnTransformChildrenChanged();
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
    }

    /// <summary>Takes the place of the plain transform a subclass replaces: pose, parent, children.</summary>
    internal void TakeOver(Transform old)
    {
        CopyFrom(old);
        hasChanged = old.hasChanged;
        UI.CanvasChanges.TouchStructure();
        _parent = old._parent;
        if (_parent is not null)
        {
            int index = _parent._children.IndexOf(old);
            _parent._children[index] = this;
        }
        foreach (Transform child in old._children)
        {
            child._parent = this;
            _children.Add(child);
            child.InvalidateWorld();
        }
        old._children.Clear();
        old._parent = null;
        OnTookOver();
    }

    /// <summary>Called after the object's own active flag changed (its behaviours have had their hooks).</summary>
    internal virtual void OnActiveSelfChanged()
    {
    }

    /// <summary>Called once this transform has taken the place of a plain one (its parent and children are set).</summary>
    internal virtual void OnTookOver()
    {
    }

    /// <summary>Leaves the parent (or the scene's root list) as the object is destroyed.</summary>
    internal void DetachForDestroy()
    {
        SceneObject obj = sceneObject;
        UI.CanvasChanges.TouchStructure();
        if (_parent is not null)
        {
            Transform oldParent = _parent;
            oldParent._children.Remove(this);
            _parent = null;
            oldParent.NotifyChildrenChanged();
        }
        else
        {
            obj._rootScene?.RemoveRoot(obj);
        }
    }
}
