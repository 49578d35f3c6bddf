using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Base of everything the engine owns and can destroy: scene objects, components and prefabs.
/// </summary>
/// <remarks>
/// Destroyed objects stay reachable through the references that other code keeps, but they are dead:
/// <see cref="IsDestroyed"/> is true and the overloaded <c>==</c> / <c>!=</c> operators make a destroyed object compare
/// equal to <c>null</c>, so the usual <c>if (target == null)</c> test catches both a missing and a destroyed object.
/// Pattern tests (<c>is null</c>, <c>?.</c>, <c>??</c>) bypass the operators and see only a missing reference; use
/// <c>== null</c>, <see cref="IsAlive"/> or <see cref="IsDestroyed"/> where a stale reference may be held.
/// </remarks>
public abstract class EngineObject
{
    private static int s_lastInstanceId;

    private readonly int _instanceId;
    internal bool _destroyed;

    /// <summary>Creates the object with the next instance id of the run.</summary>
    protected EngineObject()
    {
        _instanceId = NextInstanceId();
    }

    /// <summary>The object's name (for a component: the name of its scene object).</summary>
    public abstract string name { get; set; }

    /// <summary>True once the object has been destroyed; stays true on every reference still held.</summary>
    public bool IsDestroyed => _destroyed;

    /// <summary>
    /// Raised after objects were destroyed (once per destroy, after every object it destroyed answers
    /// <see cref="IsDestroyed"/>): until the next time, an object that was not destroyed stays alive, so a holder that
    /// saw it alive may skip looking again.
    /// </summary>
    public static event Action? AnyDestroyed;

    /// <summary>Raises <see cref="AnyDestroyed"/>; called after the destroyed flags are set.</summary>
    internal static void NotifyDestroyed() => AnyDestroyed?.Invoke();

    /// <summary>A 32-bit id, unique among the objects created in this run and never 0.</summary>
    public int GetInstanceID() => _instanceId;

    /// <summary>True when <paramref name="obj"/> is a reference to an object that has not been destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj._destroyed;

    /// <summary>
    /// True when the delegate is bound to an engine object (its <see cref="Delegate.Target"/>) that has been destroyed.
    /// A static method or a target that is not an engine object gives false; for a multicast delegate every target is
    /// looked at and one destroyed target is enough.
    /// </summary>
    public static bool IsDelegateTargetDestroyed(Delegate? callback)
    {
        if (callback is null)
            return false;
        if (callback.HasSingleTarget)
            return callback.Target is EngineObject target && target._destroyed;
        foreach (Delegate part in callback.GetInvocationList())
        {
            if (part.Target is EngineObject target && target._destroyed)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Destroys a scene object (with its children and components), a component or a prefab at the end of the frame,
    /// or once <paramref name="delaySeconds"/> of scaled time have passed. Destroying a missing or dead object does
    /// nothing.
    /// </summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj._destroyed)
            return;
        DestroyQueue.Enqueue(obj, delaySeconds);
    }

    /// <summary>Destroys the object now: OnDisable and OnDestroy run before this call returns.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj._destroyed)
            return;
        obj.DestroyNow();
    }

    /// <summary>
    /// Marks the object (for a component: its object) to survive <see cref="SceneManager.LoadScene"/>. The whole tree
    /// the object belongs to moves to the "DontDestroyOnLoad" scene, since a child cannot outlive its root.
    /// </summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        SceneObject? target = obj switch
        {
            SceneObject so => so,
            Component c => c.sceneObject,
            _ => null,
        };
        if (target is null || target._destroyed)
            return;
        SceneManager.MoveToDontDestroyOnLoad(target.transform.root.sceneObject);
    }

    /// <summary>Clones a scene object tree: see <see cref="SceneObject.Instantiate(SceneObject, Transform?)"/>.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        ObjectCloner.Clone(original, parent, Prefab.CloneName(original.name));

    /// <summary>Instantiates a prefab: its template tree is cloned into the active scene or under the parent.</summary>
    public static SceneObject Instantiate(Prefab prefab, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        if (prefab._destroyed)
            throw new ArgumentException("The prefab has been destroyed.", nameof(prefab));
        return ObjectCloner.Clone(prefab.root, parent, Prefab.CloneName(prefab.root.name));
    }

    /// <summary>Clones the object a component sits on and returns the clone's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        return ObjectCloner.CloneComponent(original, parent);
    }

    /// <summary>Runs the destruction: hooks, removal from the hierarchy, the dead mark.</summary>
    internal abstract void DestroyNow();

    internal static int NextInstanceId()
    {
        int id = Interlocked.Increment(ref s_lastInstanceId);
        while (id == 0)
            id = Interlocked.Increment(ref s_lastInstanceId);
        return id;
    }

    internal static void ResetIdsForTests() => s_lastInstanceId = 0;

    /// <summary>Equal when both are the same live object, or both are missing or destroyed.</summary>
    public static bool operator ==(EngineObject? left, EngineObject? right)
    {
        bool leftDead = left is null || left._destroyed;
        bool rightDead = right is null || right._destroyed;
        if (leftDead || rightDead)
            return leftDead && rightDead;
        return ReferenceEquals(left, right);
    }

    /// <summary>The negation of <c>==</c>.</summary>
    public static bool operator !=(EngineObject? left, EngineObject? right) => !(left == right);

    /// <summary>Reference equality (a dead object still equals itself here, so it can be found in collections).</summary>
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    /// <inheritdoc/>
    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    /// <inheritdoc/>
    public override string ToString() => _destroyed ? "null" : $"{name} ({GetType().Name})";
}
