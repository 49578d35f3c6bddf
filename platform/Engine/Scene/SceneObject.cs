using System.Reflection;

namespace Engine;

/// <summary>
/// A node of the scene graph: a named object with a transform, an active flag, a layer, a tag and components.
/// </summary>
/// <remarks>
/// A new object goes to the active scene as a root object, unless it is created under a parent. Its hierarchy
/// (parent, ordered children, sibling index) lives on its <see cref="transform"/>.
/// </remarks>
public sealed class SceneObject : EngineObject
{
    /// <summary>The tag every object starts with.</summary>
    public const string DefaultTag = "Untagged";

    private string _name;
    private int _layer;
    private string _tag = DefaultTag;
    internal bool _activeSelf = true;
    internal bool _activeInHierarchy;
    internal bool _destroying;
    internal Transform _transform;
    internal readonly List<Component> _components = new(4);
    internal int _rendererCount;

    /// <summary>The scene this object is a root of; null for a child or for a template kept out of the scenes.</summary>
    internal Scene? _rootScene;

    /// <summary>Creates an empty object named "New Game Object" in the active scene.</summary>
    public SceneObject() : this("New Game Object")
    {
    }

    /// <summary>Creates an empty object with a transform in the active scene.</summary>
    public SceneObject(string name) : this(name, SceneManager.GetActiveScene(), null)
    {
    }

    /// <summary>Creates an object in the active scene and adds the given components in order.</summary>
    public SceneObject(string name, params Type[] components) : this(name)
    {
        foreach (Type type in components)
            AddComponent(type);
    }

    /// <summary>
    /// Creates an object directly under <paramref name="parent"/> with an identity local pose (or as a root of the
    /// active scene when the parent is null). Under an inactive parent or a prefab template its behaviours do not wake.
    /// </summary>
    public SceneObject(string name, Transform? parent) : this(name, parent is null ? SceneManager.GetActiveScene() : null, parent)
    {
    }

    private SceneObject(string name, Scene? scene, Transform? parent)
    {
        _name = name ?? string.Empty;
        _transform = (Transform)Component.Create(typeof(Transform), this);
        _components.Add(_transform);
        UI.CanvasChanges.TouchStructure();
        if (parent is not null)
        {
            if (!IsAlive(parent))
                throw new ArgumentException("The parent has been destroyed.", nameof(parent));
            parent._children.Add(_transform);
            _transform._parent = parent;
            _activeInHierarchy = parent.sceneObject._activeInHierarchy;
        }
        else if (scene is not null)
        {
            scene.AddRoot(this);
            _activeInHierarchy = true;
        }
    }

    /// <summary>Creates an object that belongs to no scene (a template); it never becomes active in hierarchy.</summary>
    internal static SceneObject CreateDetached(string name) => new(name, (Scene?)null, null);

    /// <inheritdoc/>
    public override string name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>The transform every object has (a subclass such as a rect transform where one was added).</summary>
    public Transform transform => _transform;

    /// <summary>The object's own active flag.</summary>
    public bool activeSelf => _activeSelf;

    /// <summary>True when the object and all its ancestors are active and it belongs to a loaded scene.</summary>
    public bool activeInHierarchy => _activeInHierarchy;

    /// <summary>
    /// How many renderers the object carries, kept as components are added and destroyed, so that a walk over a tree
    /// passes the objects that draw nothing without looking through their components.
    /// </summary>
    public int rendererCount => _rendererCount;

    /// <summary>The layer index, 0 to 31.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31u)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is an index from 0 to 31.");
            _layer = value;
        }
    }

    /// <summary>The tag; "Untagged" unless set.</summary>
    public string tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? DefaultTag : value;
    }

    /// <summary>True when the object carries this tag.</summary>
    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    /// <summary>The loaded scene the object's tree belongs to; null for a template or a destroyed object.</summary>
    public Scene? scene => _destroyed ? null : _transform.root.sceneObject._rootScene;

    /// <summary>Sets the object's own active flag; behaviours below get OnEnable or OnDisable as their state changes.</summary>
    public void SetActive(bool value)
    {
        if (_destroyed || _activeSelf == value)
            return;
        _activeSelf = value;
        UI.CanvasChanges.TouchStructure();
        RefreshActiveInHierarchy();
        _transform.OnActiveSelfChanged();
    }

    /// <summary>Recomputes active-in-hierarchy after a change of the flag, the parent or the scene; runs the hooks.</summary>
    internal void RefreshActiveInHierarchy()
    {
        bool parentActive = _transform._parent is { } p ? p.sceneObject._activeInHierarchy : _rootScene is { isLoaded: true };
        bool now = _activeSelf && parentActive && !_destroying;
        if (now == _activeInHierarchy)
            return;
        UI.CanvasChanges.TouchStructure();
        // The lists are reused so that objects moving in and out of active parents every frame (pooled list cells)
        // cost no garbage; a hook that changes activation again takes a list of its own.
        List<SceneObject> changed = s_changedLists.Count > 0 ? s_changedLists.Pop() : [];
        try
        {
            SetHierarchyFlag(parentActive, changed);
            for (int i = 0; i < changed.Count; i++)
                changed[i].SyncBehaviours();
        }
        finally
        {
            changed.Clear();
            s_changedLists.Push(changed);
        }
    }

    private static readonly Stack<List<SceneObject>> s_changedLists = new();
    private static readonly Stack<List<Component>> s_snapshots = new();

    private void SetHierarchyFlag(bool parentActive, List<SceneObject> changed)
    {
        bool now = _activeSelf && parentActive && !_destroying;
        if (now == _activeInHierarchy)
            return;
        _activeInHierarchy = now;
        changed.Add(this);
        List<Transform> children = _transform._children;
        for (int i = 0; i < children.Count; i++)
            children[i].sceneObject.SetHierarchyFlag(now, changed);
    }

    internal void SyncBehaviours()
    {
        if (_destroyed)
            return;
        List<Component> snapshot = s_snapshots.Count > 0 ? s_snapshots.Pop() : [];
        try
        {
            snapshot.AddRange(_components);
            for (int i = 0; i < snapshot.Count; i++)
            {
                if (snapshot[i] is Behaviour behaviour)
                    behaviour.Sync();
            }
        }
        finally
        {
            snapshot.Clear();
            s_snapshots.Push(snapshot);
        }
    }

    // ---- components ----

    /// <summary>Adds a component of type <typeparamref name="T"/>; it wakes at once when the object is active.</summary>
    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>
    /// Adds a component of the given type (a concrete subclass of <see cref="Component"/>). Adding a transform
    /// subclass (such as a rect transform) replaces the plain transform and keeps its pose, parent and children.
    /// </summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (_destroyed)
            throw new InvalidOperationException($"Cannot add a component to the destroyed object '{_name}'.");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.ContainsGenericParameters)
            throw new ArgumentException($"'{type.FullName}' is not a concrete component type.", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
        {
            if (type.IsInstanceOfType(_transform))
                return _transform;
            if (!_transform.GetType().IsAssignableFrom(type))
                throw new ArgumentException($"The object '{_name}' already has a {_transform.GetType().Name}.", nameof(type));
            var replacement = (Transform)Component.Create(type, this);
            replacement.TakeOver(_transform);
            _components[0] = replacement;
            _transform._destroyed = true;
            NotifyDestroyed();
            _transform = replacement;
            return replacement;
        }
        Component component = Component.Create(type, this);
        _components.Add(component);
        if (component is Rendering.Renderer)
            _rendererCount++;
        UI.CanvasChanges.TouchStructure();
        if (component is Behaviour behaviour)
            behaviour.Sync();
        return component;
    }

    /// <summary>The first component of the type (a class or an interface), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        List<Component> list = _components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T found)
                return found;
        }
        return null;
    }

    /// <summary>The first component of the type (a class or an interface), or null.</summary>
    public Component? GetComponent(Type type)
    {
        List<Component> list = _components;
        for (int i = 0; i < list.Count; i++)
        {
            if (type.IsInstanceOfType(list[i]))
                return list[i];
        }
        return null;
    }

    /// <summary>The existing component of the type, or a new one when the object has none.</summary>
    public T GetOrAddComponent<T>() where T : Component => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>Every component of the type on this object, in order.</summary>
    public T[] GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results.ToArray();
    }

    /// <summary>Adds every component of the type on this object to <paramref name="results"/> (cleared first).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (Component c in _components)
        {
            if (c is T t)
                results.Add(t);
        }
    }

    /// <summary>Every component of the type on this object.</summary>
    public Component[] GetComponents(Type type) => _components.Where(type.IsInstanceOfType).ToArray();

    /// <summary>
    /// The first component of the type on this object or a descendant, depth first; inactive objects are skipped
    /// unless <paramref name="includeInactive"/>.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
            return null;
        T? own = GetComponent<T>();
        if (own is not null)
            return own;
        List<Transform> children = _transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            T? found = children[i].sceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>The first component of the type on this object or a descendant, depth first.</summary>
    public Component? GetComponentInChildren(Type type, bool includeInactive = false)
    {
        if (!includeInactive && !_activeInHierarchy)
            return null;
        Component? own = GetComponent(type);
        if (own is not null)
            return own;
        foreach (Transform child in _transform._children)
        {
            Component? found = child.sceneObject.GetComponentInChildren(type, includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Every component of the type on this object and its descendants, depth first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(includeInactive, results);
        return results.ToArray();
    }

    /// <summary>Adds every component of the type on this object and its descendants to <paramref name="results"/>.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        CollectInChildren(includeInactive, results);
    }

    private void CollectInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
            return;
        foreach (Component c in _components)
        {
            if (c is T t)
                results.Add(t);
        }
        foreach (Transform child in _transform._children)
            child.sceneObject.CollectInChildren(includeInactive, results);
    }

    /// <summary>Every component of the type on this object and its descendants, depth first.</summary>
    public Component[] GetComponentsInChildren(Type type, bool includeInactive = false) =>
        GetComponentsInChildren<Component>(includeInactive).Where(type.IsInstanceOfType).ToArray();

    /// <summary>The first component of the type on this object or an ancestor; inactive objects are skipped unless asked.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = _transform; t is not null; t = t._parent)
        {
            SceneObject obj = t.sceneObject;
            if (!includeInactive && !obj._activeInHierarchy)
                continue;
            T? found = obj.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>The first component of the type on this object or an ancestor.</summary>
    public Component? GetComponentInParent(Type type, bool includeInactive = false)
    {
        for (Transform? t = _transform; t is not null; t = t._parent)
        {
            SceneObject obj = t.sceneObject;
            if (!includeInactive && !obj._activeInHierarchy)
                continue;
            Component? found = obj.GetComponent(type);
            if (found is not null)
                return found;
        }
        return null;
    }

    // ---- messages ----

    /// <summary>
    /// Calls the method named <paramref name="methodName"/> (public or not, with no parameter or one parameter that
    /// accepts <paramref name="value"/>) on every component of the object. When none answers nothing happens, unless
    /// <see cref="SendMessageOptions.RequireReceiver"/> is given, which logs an error. A receiver that throws is logged
    /// and the others still run.
    /// </summary>
    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
    {
        if (_destroyed)
            return;
        bool answered = false;
        foreach (Component component in _components.ToArray())
        {
            if (component._destroyed)
                continue;
            MethodInfo? method = MessageMethods.Find(component.GetType(), methodName, value, out bool takesArgument);
            if (method is null)
                continue;
            answered = true;
            try
            {
                method.Invoke(component, BindingFlags.DoNotWrapExceptions, null, takesArgument ? [value] : null, null);
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
        if (!answered && options == SendMessageOptions.RequireReceiver)
            EngineLog.LogError($"SendMessage {methodName} has no receiver!");
    }

    // ---- finding ----

    /// <summary>
    /// Finds an active object by name in every loaded scene (the survivors' scene included), depth first from the roots.
    /// A name with slashes is a path: "a/b/c" finds an active "c" under a "b" under an "a" anywhere; "/a/b" starts at a
    /// root object named "a".
    /// </summary>
    public static SceneObject? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Contains('/'))
            return FindByPath(name);
        foreach (SceneObject root in SceneManager.GetAllRootObjects())
        {
            SceneObject? found = FindActive(root, name);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Every active object with the tag in every loaded scene, depth first from the roots.</summary>
    public static SceneObject[] FindGameObjectsWithTag(string tag)
    {
        ArgumentNullException.ThrowIfNull(tag);
        var found = new List<SceneObject>();
        foreach (SceneObject root in SceneManager.GetAllRootObjects())
            CollectTagged(root, tag, found);
        return found.ToArray();
    }

    /// <summary>The first active object with the tag, or null.</summary>
    public static SceneObject? FindWithTag(string tag) => FindGameObjectsWithTag(tag).FirstOrDefault();

    private static void CollectTagged(SceneObject obj, string tag, List<SceneObject> found)
    {
        if (!obj._activeInHierarchy)
            return;
        if (obj.CompareTag(tag))
            found.Add(obj);
        foreach (Transform child in obj._transform._children)
            CollectTagged(child.sceneObject, tag, found);
    }

    private static SceneObject? FindActive(SceneObject obj, string name)
    {
        if (!obj._activeInHierarchy)
            return null;
        if (obj._name == name)
            return obj;
        foreach (Transform child in obj._transform._children)
        {
            SceneObject? found = FindActive(child.sceneObject, name);
            if (found is not null)
                return found;
        }
        return null;
    }

    private static SceneObject? FindByPath(string path)
    {
        bool fromRoot = path.StartsWith('/');
        string[] parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
            return null;
        string rest = string.Join('/', parts, 1, parts.Length - 1);
        foreach (SceneObject root in SceneManager.GetAllRootObjects())
        {
            SceneObject? found = fromRoot ? MatchPath(root, parts[0], rest) : FindPathBelow(root, parts[0], rest);
            if (found is not null)
                return found;
        }
        return null;
    }

    private static SceneObject? FindPathBelow(SceneObject obj, string first, string rest)
    {
        if (!obj._activeInHierarchy)
            return null;
        SceneObject? here = MatchPath(obj, first, rest);
        if (here is not null)
            return here;
        foreach (Transform child in obj._transform._children)
        {
            SceneObject? found = FindPathBelow(child.sceneObject, first, rest);
            if (found is not null)
                return found;
        }
        return null;
    }

    private static SceneObject? MatchPath(SceneObject obj, string first, string rest)
    {
        if (obj._name != first || !obj._activeInHierarchy)
            return null;
        Transform? end = rest.Length == 0 ? obj._transform : obj._transform.Find(rest);
        return end is not null && end.sceneObject._activeInHierarchy ? end.sceneObject : null;
    }

    // ---- destruction ----

    internal override void DestroyNow()
    {
        if (_destroyed || _destroying)
            return;
        var subtree = new List<SceneObject>();
        CollectSubtree(subtree);
        foreach (SceneObject obj in subtree)
        {
            obj._destroying = true;
            obj._activeInHierarchy = false;
        }
        // Live behaviours get OnDisable (parents first), then every behaviour that woke gets OnDestroy.
        foreach (SceneObject obj in subtree)
            obj.SyncBehaviours();
        foreach (SceneObject obj in subtree)
        {
            foreach (Component component in obj._components.ToArray())
            {
                if (component is Behaviour behaviour)
                    behaviour.RunDestroyHook();
            }
        }
        _transform.DetachForDestroy();
        foreach (SceneObject obj in subtree)
        {
            foreach (Component component in obj._components)
                component._destroyed = true;
            obj._destroyed = true;
        }
        NotifyDestroyed();
    }

    private void CollectSubtree(List<SceneObject> into)
    {
        into.Add(this);
        foreach (Transform child in _transform._children)
            child.sceneObject.CollectSubtree(into);
    }
}
