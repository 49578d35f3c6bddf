using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>
/// A component with an enabled flag and the lifecycle of game engines: declare any of Awake, OnEnable, Start, Update,
/// FixedUpdate, LateUpdate, OnGUI, OnDisable, OnDestroy, OnApplicationPause(bool), OnApplicationFocus(bool) and OnApplicationQuit
/// (public or not, or as overrides) and the engine calls it.
/// </summary>
/// <remarks>
/// Awake runs once, when the object is first active in hierarchy (even if the behaviour is disabled). OnEnable and
/// OnDisable follow "enabled and active in hierarchy". Start runs once, in the first frame's start stage after the
/// behaviour became enabled, before its first Update. Destruction runs OnDisable (when enabled) and then OnDestroy
/// (when it woke). Routines stop when the behaviour is destroyed or its object is deactivated.
/// </remarks>
public class Behaviour : Component
{
    private bool _enabled = true;
    internal bool _awoken;
    internal bool _enabledState;
    internal bool _started;
    internal bool _startQueued;
    internal bool _destroying;
    private bool _destroyHookRun;

    internal readonly LifecycleMethods _methods;
    internal int _updateSlot = -1;
    internal int _lateUpdateSlot = -1;
    internal int _guiSlot = -1;
    internal int _fixedUpdateSlot = -1;
    internal List<Routine>? _routines;

    /// <summary>Finds the type's lifecycle methods (once per type).</summary>
    public Behaviour()
    {
        _methods = LifecycleMethods.For(GetType());
    }

    /// <summary>Whether the behaviour takes part in the frame (while its object is active in hierarchy).</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            UI.CanvasChanges.TouchStructure();
            Sync();
        }
    }

    /// <summary>Sets the flag without running hooks (for clones and loaded templates, which are not awake yet).</summary>
    internal void SetEnabledFlag(bool value) => _enabled = value;

    /// <summary>True between OnEnable and OnDisable: enabled, and the object active in hierarchy.</summary>
    public bool isActiveAndEnabled => _enabledState;

    /// <summary>Brings the hooks in line with the flags: Awake once, then OnEnable or OnDisable as needed.</summary>
    internal void Sync()
    {
        if (_destroyed)
            return;
        SceneObject obj = sceneObject;
        if (!obj._activeInHierarchy || _destroying)
        {
            if (_enabledState)
                Disable();
            StopRoutinesOnDeath();
            return;
        }
        if (!_awoken)
        {
            _awoken = true;
            LifecycleMethods.Run(_methods.Awake, this);
        }
        bool wanted = _enabled && obj._activeInHierarchy && !_destroying && !_destroyed;
        if (wanted && !_enabledState)
        {
            _enabledState = true;
            if (_started)
                FrameLists.Register(this);
            else
                FrameLists.QueueStart(this);
            LifecycleMethods.Run(_methods.OnEnable, this);
        }
        else if (!wanted && _enabledState)
        {
            Disable();
        }
    }

    private void Disable()
    {
        _enabledState = false;
        FrameLists.Unregister(this);
        LifecycleMethods.Run(_methods.OnDisable, this);
    }

    /// <summary>Runs Start (once) in the start stage; the behaviour then joins the per-frame lists.</summary>
    internal void RunStart()
    {
        _startQueued = false;
        if (_started || !_enabledState || _destroyed)
            return;
        _started = true;
        LifecycleMethods.Run(_methods.Start, this);
        if (_enabledState && !_destroyed)
            FrameLists.Register(this);
    }

    internal void RunDestroyHook()
    {
        if (_destroyHookRun)
            return;
        _destroyHookRun = true;
        StopRoutinesOnDeath();
        if (_awoken)
            LifecycleMethods.Run(_methods.OnDestroy, this);
    }

    // ---- routines ----

    /// <summary>
    /// Starts a routine: the iterator runs at once up to its first yield, then resumes as its waits end (see
    /// <see cref="Routine"/>). On an inactive object nothing starts: an error is logged and a finished handle returned.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return StartRoutineCore(routine, null);
    }

    /// <summary>
    /// Starts the iterator method named <paramref name="methodName"/> (public or not, with no parameter or one) as a
    /// routine that <see cref="StopRoutine(string)"/> can stop by that name.
    /// </summary>
    public Routine StartRoutine(string methodName, object? value = null)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        MethodInfo? method = MessageMethods.Find(GetType(), methodName, value, out bool takesArgument);
        if (method is null || !typeof(IEnumerator).IsAssignableFrom(method.ReturnType))
        {
            EngineLog.LogError($"Routine '{methodName}' couldn't be started: {GetType().Name} has no iterator method of that name.");
            return Routine.Finished(this, methodName);
        }
        if (!sceneObject._activeInHierarchy || _destroyed)
            return StartRoutineCore(null, methodName);
        IEnumerator? iterator;
        try
        {
            iterator = (IEnumerator?)method.Invoke(this, BindingFlags.DoNotWrapExceptions, null, takesArgument ? [value] : null, null);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
            return Routine.Finished(this, methodName);
        }
        if (iterator is null)
            return Routine.Finished(this, methodName);
        return StartRoutineCore(iterator, methodName);
    }

    private Routine StartRoutineCore(IEnumerator? iterator, string? name)
    {
        if (_destroyed || !sceneObject._activeInHierarchy || iterator is null)
        {
            EngineLog.LogError($"Routine '{name ?? iterator?.GetType().Name}' couldn't be started because the object '{sceneObject.name}' is inactive or destroyed!");
            return Routine.Finished(this, name);
        }
        var routine = new Routine(this, iterator, name);
        (_routines ??= []).Add(routine);
        RoutineScheduler.Start(routine);
        return routine;
    }

    /// <summary>Stops a routine started on this behaviour; a finished or foreign handle is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.owner != this)
            return;
        routine.Stop();
    }

    /// <summary>Stops every routine that was started on this behaviour by the method name given.</summary>
    public void StopRoutine(string methodName)
    {
        if (_routines is null)
            return;
        foreach (Routine routine in _routines.ToArray())
        {
            if (routine.name == methodName)
                routine.Stop();
        }
    }

    /// <summary>Stops every routine running on this behaviour.</summary>
    public void StopAllRoutines()
    {
        if (_routines is null || _routines.Count == 0)
            return;
        foreach (Routine routine in _routines.ToArray())
            routine.Stop();
    }

    private void StopRoutinesOnDeath() => StopAllRoutines();

    internal void ForgetRoutine(Routine routine) => _routines?.Remove(routine);
}
