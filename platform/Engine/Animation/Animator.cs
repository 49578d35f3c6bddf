using System.Reflection;
using System.Text;

namespace Engine;

/// <summary>
/// Plays a <see cref="RuntimeAnimatorController"/> on a scene object: one layer of states, moved by float, int, bool
/// and trigger parameters through the controller's transitions, by <see cref="Play(string, int, float)"/> and
/// <see cref="CrossFade(string, float, int, float)"/>, and by time (each frame's scaled time times
/// <see cref="speed"/>, or <see cref="Update"/>). The clips' events call the method of their name on the object's
/// components at their time, with the event (or its text, number or whole number) when the method takes one.
/// </summary>
public sealed class Animator : Behaviour
{
    sealed class Parameter(AnimatorControllerParameter source)
    {
        public readonly AnimatorControllerParameterType Type = source.type;
        public readonly string Name = source.name;
        public float Float = source.defaultFloat;
        public int Int = source.defaultInt;
        public bool Bool = source.defaultBool;
        public float Velocity;
    }

    /// <summary>A state being played: its time in seconds since it began (not wrapped) and where its events stand.</summary>
    sealed class Playback(AnimatorStateData state, double time)
    {
        public readonly AnimatorStateData State = state;
        public double Time = time;
        public double EventCursor = time;
        public bool CursorInclusive = true;

        public float Normalized => (float)(Time / State.Length);
    }

    readonly record struct Request(AnimatorStateData State, float NormalizedTime, float Duration);

    static readonly Dictionary<string, int> s_hashes = new(StringComparer.Ordinal);

    [SerializeField] private RuntimeAnimatorController? m_Controller;
    RuntimeAnimatorController? _bound;
    readonly Dictionary<int, Parameter> _parameters = [];
    Playback? _current;
    Playback? _next;
    double _blendElapsed;
    double _blendDuration;
    Request? _request;

    /// <summary>The number a name is known by in parameter and state calls (the same for the same name).</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (s_hashes)
        {
            if (!s_hashes.TryGetValue(name, out int hash))
            {
                hash = unchecked((int)Crc32(Encoding.UTF8.GetBytes(name)));
                if (s_hashes.Count < 65536)
                    s_hashes[name] = hash;
            }
            return hash;
        }
    }

    static readonly uint[] s_crcTable = MakeCrcTable();

    static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[i] = c;
        }
        return table;
    }

    /// <summary>The CRC-32 of the bytes (the common reflected form, polynomial 0xEDB88320).</summary>
    static uint Crc32(byte[] bytes)
    {
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in bytes)
            crc = s_crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return ~crc;
    }

    /// <summary>The controller played; setting it starts its default state with every parameter at its default.</summary>
    public RuntimeAnimatorController? runtimeAnimatorController
    {
        get => m_Controller;
        set
        {
            m_Controller = value;
            Bind();
        }
    }

    /// <summary>The controller, bound to its default state first when it is new (a clone shares its original's).</summary>
    RuntimeAnimatorController? Controller
    {
        get
        {
            if (!ReferenceEquals(_bound, m_Controller))
                Bind();
            return _bound;
        }
    }

    void Bind()
    {
        _bound = m_Controller;
        _parameters.Clear();
        _current = _next = null;
        _request = null;
        if (_bound is null)
            return;
        foreach (AnimatorControllerParameter p in _bound.parameters)
            _parameters[StringToHash(p.name)] = new Parameter(p);
        _current = new Playback(_bound.DefaultState, 0);
    }

    /// <summary>How fast time runs for the animator (1 by default; 0 holds it).</summary>
    public float speed { get; set; } = 1f;

    /// <summary>Whether missing parameters and states are warned about in the log (on by default).</summary>
    public bool logWarnings { get; set; } = true;

    /// <summary>The controller's parameters.</summary>
    public AnimatorControllerParameter[] parameters => Controller?.parameters ?? [];

    /// <summary>The number of parameters.</summary>
    public int parameterCount => Controller?.parameters.Length ?? 0;

    /// <summary>The number of layers: one with a controller.</summary>
    public int layerCount => Controller is null ? 0 : 1;

    // ---- parameters ----

    /// <summary>Sets a float parameter.</summary>
    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    /// <summary>Sets a float parameter.</summary>
    public void SetFloat(int id, float value)
    {
        if (Find(id, AnimatorControllerParameterType.Float) is { } p)
        {
            p.Float = value;
            p.Velocity = 0f;
        }
    }

    /// <summary>Moves a float parameter toward a value, smoothly over about <paramref name="dampTime"/> seconds, by one step of <paramref name="deltaTime"/>.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime) => SetFloat(StringToHash(name), value, dampTime, deltaTime);

    /// <summary>Moves a float parameter toward a value, smoothly over about <paramref name="dampTime"/> seconds, by one step of <paramref name="deltaTime"/>.</summary>
    public void SetFloat(int id, float value, float dampTime, float deltaTime)
    {
        if (Find(id, AnimatorControllerParameterType.Float) is { } p)
            p.Float = Mathf.SmoothDamp(p.Float, value, ref p.Velocity, dampTime, deltaTime);
    }

    /// <summary>A float parameter's value (0 when there is none).</summary>
    public float GetFloat(string name) => GetFloat(StringToHash(name));

    /// <summary>A float parameter's value (0 when there is none).</summary>
    public float GetFloat(int id) => Find(id, AnimatorControllerParameterType.Float)?.Float ?? 0f;

    /// <summary>Sets an int parameter.</summary>
    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);

    /// <summary>Sets an int parameter.</summary>
    public void SetInteger(int id, int value)
    {
        if (Find(id, AnimatorControllerParameterType.Int) is { } p)
            p.Int = value;
    }

    /// <summary>An int parameter's value (0 when there is none).</summary>
    public int GetInteger(string name) => GetInteger(StringToHash(name));

    /// <summary>An int parameter's value (0 when there is none).</summary>
    public int GetInteger(int id) => Find(id, AnimatorControllerParameterType.Int)?.Int ?? 0;

    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(int id, bool value)
    {
        if (Find(id, AnimatorControllerParameterType.Bool) is { } p)
            p.Bool = value;
    }

    /// <summary>A bool parameter's value (false when there is none).</summary>
    public bool GetBool(string name) => GetBool(StringToHash(name));

    /// <summary>A bool parameter's value (false when there is none).</summary>
    public bool GetBool(int id) => Find(id, AnimatorControllerParameterType.Bool)?.Bool ?? false;

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(int id)
    {
        if (Find(id, AnimatorControllerParameterType.Trigger) is { } p)
            p.Bool = true;
    }

    /// <summary>Clears a trigger.</summary>
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    /// <summary>Clears a trigger.</summary>
    public void ResetTrigger(int id)
    {
        if (Find(id, AnimatorControllerParameterType.Trigger) is { } p)
            p.Bool = false;
    }

    Parameter? Find(int id, AnimatorControllerParameterType type)
    {
        if (Controller is null)
        {
            Warn("Animator is not playing a controller");
            return null;
        }
        if (_parameters.TryGetValue(id, out Parameter? p) && p.Type == type)
            return p;
        Warn(_parameters.TryGetValue(id, out p)
            ? $"Parameter '{p.Name}' is not a {type.ToString().ToLowerInvariant()} parameter"
            : $"Parameter with hash {id} does not exist");
        return null;
    }

    void Warn(string message)
    {
        if (logWarnings)
            EngineLog.LogWarning($"{message} (animator on '{name}')");
    }

    // ---- states ----

    /// <summary>
    /// Goes to a state at the next update, at a normalized time (left out: the start, or, for the state already
    /// playing, where it is).
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(StringToHash(stateName), layer, normalizedTime);

    /// <summary>Goes to the state with this name or path hash at the next update.</summary>
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Go(stateNameHash, layer, normalizedTime, 0f, fixedDuration: true);

    /// <summary>Blends from the playing state into another over a fraction of the playing state's length.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        CrossFade(StringToHash(stateName), normalizedTransitionDuration, layer, normalizedTimeOffset);

    /// <summary>Blends from the playing state into another over a fraction of the playing state's length.</summary>
    public void CrossFade(int stateHashName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        Go(stateHashName, layer, normalizedTimeOffset, normalizedTransitionDuration, fixedDuration: false);

    /// <summary>Blends from the playing state into another over a number of seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        Go(StringToHash(stateName), layer, normalizedTimeOffset, fixedTransitionDuration, fixedDuration: true);

    void Go(int hash, int layer, float normalizedTime, float duration, bool fixedDuration)
    {
        RuntimeAnimatorController? controller = Controller;
        if (controller is null)
        {
            Warn("Animator is not playing a controller");
            return;
        }
        if (layer > 0)
        {
            Warn($"Layer {layer} does not exist");
            return;
        }
        AnimatorStateData? state = controller.FindState(hash);
        if (state is null)
        {
            Warn($"State with hash {hash} could not be found");
            return;
        }
        float seconds = fixedDuration ? duration : duration * (_current?.State.Length ?? 0f);
        _request = new Request(state, normalizedTime, Math.Max(0f, seconds));
    }

    /// <summary>True when the controller has a state with this name or path hash.</summary>
    public bool HasState(int layer, int stateID) => layer == 0 && Controller?.FindState(stateID) is not null;

    /// <summary>The state playing on layer 0 (during a blend, the one being left).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex) => Info(layerIndex == 0 && Controller is not null ? _current : null);

    /// <summary>The state being blended into on layer 0, or an empty record when there is no blend.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex) => Info(layerIndex == 0 && Controller is not null ? _next : null);

    /// <summary>True while layer 0 blends from one state into another.</summary>
    public bool IsInTransition(int layerIndex) => layerIndex == 0 && Controller is not null && _next is not null;

    static AnimatorStateInfo Info(Playback? p) => p is null
        ? default
        : new AnimatorStateInfo(p.State.FullPathHash, p.State.ShortNameHash, p.State.TagHash, p.Normalized, p.State.Length,
            p.State.Speed, p.State.Loop);

    // ---- time ----

    /// <summary>
    /// Moves the animator on by <paramref name="deltaTime"/> seconds (times <see cref="speed"/>) now, enabled or not:
    /// a pending <c>Play</c> or <c>CrossFade</c> takes effect, times advance and raise their events, blends finish and
    /// the transitions whose conditions hold are taken. <c>Update(0)</c> applies a pending <c>Play</c> alone.
    /// </summary>
    public void Update(float deltaTime) => Advance(deltaTime);

    internal void Advance(float deltaTime)
    {
        if (Controller is null || _current is null || _destroyed)
            return;
        ApplyRequest();
        double step = (double)deltaTime * speed;
        if (!double.IsFinite(step))
            return;
        Playback current = _current;
        Playback? next = _next;
        current.Time += step * current.State.Speed;
        // A receiver may destroy the animator or give it another controller; then this step ends here.
        if (!RaiseEvents(current) || _current != current)
            return;
        if (next is not null)
        {
            next.Time += step * next.State.Speed;
            if (!RaiseEvents(next) || _next != next)
                return;
            _blendElapsed += Math.Abs(step);
            if (_blendElapsed >= _blendDuration)
                Finish();
            return;
        }
        double before = current.Time - step * current.State.Speed;
        TakeTransition(current, before);
    }

    void ApplyRequest()
    {
        if (_request is not { } r || _current is null)
            return;
        _request = null;
        Playback from = _next ?? _current;
        bool same = r.State == from.State;
        if (float.IsNegativeInfinity(r.NormalizedTime) && same)
            return;
        double time = float.IsNegativeInfinity(r.NormalizedTime) || !float.IsFinite(r.NormalizedTime) ? 0 : r.NormalizedTime * r.State.Length;
        Begin(r.State, time, r.Duration);
    }

    void Begin(AnimatorStateData state, double time, double duration)
    {
        var playback = new Playback(state, time);
        if (duration <= 0 || _current is null)
        {
            _current = playback;
            _next = null;
            return;
        }
        if (_next is not null)
            _current = _next;
        _next = playback;
        _blendElapsed = 0;
        _blendDuration = duration;
    }

    void Finish()
    {
        if (_next is null)
            return;
        _current = _next;
        _next = null;
    }

    void TakeTransition(Playback current, double timeBefore)
    {
        AnimatorTransition? taken = null;
        foreach (AnimatorTransition t in _bound!.AnyStateTransitions)
        {
            if (t.Destination != current.State && Holds(t, current, timeBefore))
            {
                taken = t;
                break;
            }
        }
        if (taken is null)
        {
            foreach (AnimatorTransition t in current.State.Transitions)
            {
                if (Holds(t, current, timeBefore))
                {
                    taken = t;
                    break;
                }
            }
        }
        if (taken is null)
            return;
        foreach (AnimatorCondition c in taken.Conditions)
        {
            if (_parameters.TryGetValue(c.Parameter, out Parameter? p) && p.Type == AnimatorControllerParameterType.Trigger)
                p.Bool = false;
        }
        double duration = taken.FixedDuration ? taken.Duration : taken.Duration * current.State.Length;
        Begin(taken.Destination, taken.Offset * taken.Destination.Length, duration);
    }

    bool Holds(AnimatorTransition t, Playback current, double timeBefore)
    {
        if (t.ExitTime is { } exit)
        {
            double length = current.State.Length;
            double before = timeBefore / length, now = current.Time / length;
            // A looping state reaches its exit time once a pass; any other once and for good.
            bool reached = current.State.Loop && exit < 1
                ? Math.Floor(now - exit) > Math.Floor(before - exit)
                : now >= exit;
            if (!reached)
                return false;
        }
        foreach (AnimatorCondition c in t.Conditions)
        {
            if (!_parameters.TryGetValue(c.Parameter, out Parameter? p))
                return false;
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => p.Bool,
                AnimatorConditionMode.IfNot => !p.Bool,
                AnimatorConditionMode.Greater => (p.Type == AnimatorControllerParameterType.Int ? p.Int : p.Float) > c.Threshold,
                AnimatorConditionMode.Less => (p.Type == AnimatorControllerParameterType.Int ? p.Int : p.Float) < c.Threshold,
                AnimatorConditionMode.Equals => p.Int == (int)c.Threshold,
                AnimatorConditionMode.NotEqual => p.Int != (int)c.Threshold,
                _ => false,
            };
            if (!ok)
                return false;
        }
        return t.ExitTime is not null || t.Conditions.Length > 0;
    }

    // ---- events ----

    const int MaxPassesPerStep = 100;

    /// <summary>Raises the events the playback passed since its cursor; false when a receiver destroyed the animator.</summary>
    bool RaiseEvents(Playback p)
    {
        double from = p.EventCursor, to = p.Time;
        bool inclusive = p.CursorInclusive;
        p.EventCursor = to;
        p.CursorInclusive = false;
        AnimationClip? clip = p.State.Clip;
        if (clip is null || clip.SortedEvents.Length == 0 || (to == from && !inclusive))
            return true;
        AnimationEvent[] events = clip.SortedEvents;
        double length = clip.length;
        if (!clip.isLooping || length <= 0)
        {
            double lo = Math.Min(from, to), hi = Math.Max(from, to);
            bool forward = to >= from;
            for (int i = 0; i < events.Length; i++)
            {
                AnimationEvent e = events[forward ? i : events.Length - 1 - i];
                if (InWindow(e.time, from, to, inclusive, lo, hi) && !Raise(e, clip))
                    return false;
            }
            return true;
        }
        if (to >= from)
        {
            long first = (long)Math.Floor(from / length), last = (long)Math.Floor(to / length);
            first = Math.Max(first, last - MaxPassesPerStep);
            for (long k = first; k <= last; k++)
            {
                foreach (AnimationEvent e in events)
                {
                    double t = k * length + e.time;
                    if (InWindow(t, from, to, inclusive, from, to) && !Raise(e, clip))
                        return false;
                }
            }
        }
        else
        {
            long first = (long)Math.Floor(from / length), last = (long)Math.Floor(to / length);
            last = Math.Min(last, first + MaxPassesPerStep);
            for (long k = first; k >= last; k--)
            {
                for (int i = events.Length - 1; i >= 0; i--)
                {
                    double t = k * length + events[i].time;
                    if (InWindow(t, from, to, inclusive, to, from) && !Raise(events[i], clip))
                        return false;
                }
            }
        }
        return true;
    }

    /// <summary>Whether an event time lies between the cursor (inclusive only on a state's first step) and the new time.</summary>
    static bool InWindow(double t, double from, double to, bool inclusive, double lo, double hi) =>
        t >= lo && t <= hi && (t != from || inclusive) && (to != from || inclusive);

    bool Raise(AnimationEvent e, AnimationClip clip)
    {
        SceneObject obj = sceneObject;
        bool answered = false;
        foreach (Component component in obj.GetComponents<Component>())
        {
            if (component._destroyed)
                continue;
            (MethodInfo method, object? argument)? target = Receiver(component.GetType(), e);
            if (target is not { } found)
                continue;
            answered = true;
            try
            {
                found.method.Invoke(component, BindingFlags.DoNotWrapExceptions, null,
                    found.method.GetParameters().Length == 0 ? null : [found.argument], null);
            }
            catch (Exception ex)
            {
                EngineLog.LogException(ex);
            }
            if (_destroyed || obj._destroyed)
                return false;
        }
        if (!answered)
            EngineLog.LogError($"Animation event '{e.functionName}' of clip '{clip.name}' on '{obj.name}' has no receiver: no component of the object has a method of that name");
        return true;
    }

    /// <summary>The method an event calls on a component: one taking the event, its text, number or whole number, or nothing.</summary>
    static (MethodInfo, object?)? Receiver(Type type, AnimationEvent e)
    {
        MethodInfo? parameterless = null;
        foreach (object argument in new object[] { e, e.stringParameter, e.floatParameter, e.intParameter })
        {
            MethodInfo? method = MessageMethods.Find(type, e.functionName, argument, out bool takesArgument);
            if (method is null)
                continue;
            if (takesArgument)
                return (method, argument);
            parameterless = method;
        }
        return parameterless is null ? null : (parameterless, null);
    }

    private void OnEnable() => AnimatorUpdater.Add(this);

    private void OnDisable() => AnimatorUpdater.Remove(this);
}
