using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Engine;

/// <summary>
/// A part attached to a scene object. Components are created by <see cref="SceneObject.AddComponent(Type)"/>, never
/// with <c>new</c>, so that every component knows its object from its first line of code.
/// </summary>
public abstract class Component : EngineObject
{
    [ThreadStatic]
    private static SceneObject? s_constructingFor;

    private readonly SceneObject _sceneObject;

    /// <summary>Binds the component to the object that is adding it.</summary>
    protected Component()
    {
        _sceneObject = s_constructingFor
            ?? throw new InvalidOperationException($"{GetType().Name} is a component: add it with SceneObject.AddComponent.");
    }

    /// <summary>Creates a component of the type for the object (the constructor sees the object).</summary>
    internal static Component Create(Type type, SceneObject owner)
    {
        SceneObject? previous = s_constructingFor;
        s_constructingFor = owner;
        try
        {
            return (Component)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Throw(e.InnerException);
            throw;
        }
        catch (MissingMethodException e)
        {
            throw new ArgumentException($"The component type '{type.FullName}' has no parameterless constructor.", nameof(type), e);
        }
        finally
        {
            s_constructingFor = previous;
        }
    }

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject sceneObject => _sceneObject;

    /// <summary>The scene object this component is attached to (the name scripts of game engines expect).</summary>
    public SceneObject gameObject => _sceneObject;

    /// <summary>The transform of the component's object.</summary>
    public Transform transform => _sceneObject._transform;

    /// <summary>The name of the component's object.</summary>
    public override string name
    {
        get => _sceneObject.name;
        set => _sceneObject.name = value;
    }

    /// <summary>The tag of the component's object.</summary>
    public string tag
    {
        get => _sceneObject.tag;
        set => _sceneObject.tag = value;
    }

    /// <summary>True when the component's object carries this tag.</summary>
    public bool CompareTag(string tag) => _sceneObject.CompareTag(tag);

    /// <summary>The first component of the type on the same object, or null.</summary>
    public T? GetComponent<T>() where T : class => _sceneObject.GetComponent<T>();

    /// <summary>The first component of the type on the same object, or null.</summary>
    public Component? GetComponent(Type type) => _sceneObject.GetComponent(type);

    /// <summary>Every component of the type on the same object.</summary>
    public T[] GetComponents<T>() where T : class => _sceneObject.GetComponents<T>();

    /// <summary>The first component of the type on the object or a descendant.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        _sceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Every component of the type on the object and its descendants.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        _sceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>The first component of the type on the object or an ancestor.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        _sceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Sends a message by method name to every component of the object (see <see cref="SceneObject.SendMessage"/>).</summary>
    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver) =>
        _sceneObject.SendMessage(methodName, value, options);

    /// <summary>
    /// Called once the serialised fields were set straight from prefab data (parents before children), so that a
    /// component can bring what it derives from them up to date.
    /// </summary>
    internal virtual void OnFieldsLoaded()
    {
    }

    internal override void DestroyNow()
    {
        if (_destroyed)
            return;
        if (this is Transform)
        {
            EngineLog.LogError($"Destroying the transform of '{_sceneObject.name}' is not allowed; destroy the object instead.");
            return;
        }
        if (this is Behaviour behaviour)
        {
            behaviour._destroying = true;
            behaviour.Sync();
            behaviour.RunDestroyHook();
        }
        if (_sceneObject._components.Remove(this) && this is Rendering.Renderer)
            _sceneObject._rendererCount--;
        UI.CanvasChanges.TouchStructure();
        _destroyed = true;
        NotifyDestroyed();
    }
}
