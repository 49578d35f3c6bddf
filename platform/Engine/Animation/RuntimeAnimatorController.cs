/*
 * Turns a controller's JSON text into the checked object graph an animator plays. Both public
 * loaders end in one path: the text is bounded and parsed, then a single reading pass builds
 * parameters, clips, states and transitions in that order, because each later section refers to
 * earlier ones by name. Reading reports failure by returning a message, and success by returning
 * null; a failure is logged and the half-built controller dropped. The controller's properties are
 * filled only after every section has passed, so a caller gets either a complete controller or
 * null. Small helpers at the end decide how absent or wrongly typed JSON values are treated.
 */
using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// What an animator plays: its parameters, clips (lengths, loop flags, events) and states with their transitions,
/// one layer. Made from our own JSON text:
/// <code>
/// {"parameters": [{"name": "action", "type": "int", "default": 0}, {"name": "jump", "type": "trigger"}],
///  "clips": [{"name": "idle", "length": 1.0, "loop": true,
///             "events": [{"time": 0.5, "function": "resetEvent", "string": "", "float": 0, "int": 0}]}],
///  "defaultState": "Idle",
///  "states": [{"name": "Idle", "clip": "idle", "speed": 1, "tag": "",
///              "transitions": [{"to": "Jump", "conditions": [{"parameter": "jump", "mode": "if"}],
///                               "exitTime": 0.9, "duration": 0.1, "fixedDuration": true, "offset": 0}]}],
///  "anyState": [{"to": "Dead", "conditions": [{"parameter": "action", "mode": "equals", "threshold": 4}]}]}
/// </code>
/// Parameter types are "float", "int", "bool" and "trigger"; condition modes "if" and "ifNot" (bool, trigger),
/// "greater" and "less" (float, int), "equals" and "notEqual" (int). A transition without "exitTime" has none;
/// "duration" is in seconds unless "fixedDuration" is false (then a fraction of the source state's length). The
/// default state is the first one when "defaultState" is left out. Any-state transitions never lead to the state
/// that is playing.
/// </summary>
public sealed class RuntimeAnimatorController
{
    /// <summary>
    /// 4 &lt;&lt; 20 is 4,194,304, counted in characters of the decoded string, not in bytes.
    /// </summary>
    const int MaxTextLength = 4 << 20;

    /// <summary>
    /// Holds each state under two keys, its name hash and its path hash, so one lookup serves both
    /// forms.
    /// </summary>
    readonly Dictionary<int, AnimatorStateData> _states = [];

    /// <summary>
    /// Private, since a new instance has no default state until Read has succeeded; Load is the way
    /// to get a usable one.
    /// </summary>
    RuntimeAnimatorController(string name) => this.name = name;

    /// <summary>The controller's name.</summary>
    public string name { get; set; }

    /// <summary>The clips the controller's states play.</summary>
    public AnimationClip[] animationClips { get; private set; } = [];

    /// <summary>The parameters with their starting values.</summary>
    public AnimatorControllerParameter[] parameters { get; private set; } = [];

    /// <summary>
    /// Null only until Read succeeds. Read refuses a controller without states, so a loaded
    /// controller has a value here.
    /// </summary>
    internal AnimatorStateData DefaultState { get; private set; } = null!;

    /// <summary>
    /// In the order of the JSON text.
    /// </summary>
    internal IReadOnlyList<AnimatorStateData> States { get; private set; } = [];

    /// <summary>
    /// Kept apart from the states' own transitions, in the order of the JSON text.
    /// </summary>
    internal AnimatorTransition[] AnyStateTransitions { get; private set; } = [];

    /// <summary>The state with this name hash or path hash, or null.</summary>
    internal AnimatorStateData? FindState(int hash) => _states.GetValueOrDefault(hash);

    /// <summary>
    /// Reads a controller from its JSON text. Text that cannot be read, or that names a clip, state or parameter it
    /// does not define, gives null and an error line naming the controller; it never throws.
    /// </summary>
    public static RuntimeAnimatorController? Load(string name, string? text)
    {
        // Callers without nullable checks can still pass null, and the name goes into the error
        // line and the controller.
        name ??= "";
        if (string.IsNullOrWhiteSpace(text))
            return Fail(name, "the text is empty");
        // Checked before parsing, so oversized text costs no parse.
        if (text.Length > MaxTextLength)
            return Fail(name, $"the text is longer than {MaxTextLength} characters");
        try
        {
            // The format itself nests seven levels at its deepest (root, states, state,
            // transitions, transition, conditions, condition), so 16 leaves room; deeper text
            // raises a JsonException, caught below. The document is disposed on return, so Read
            // must copy values out and keep no JsonElement.
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 });
            var controller = new RuntimeAnimatorController(name);
            string? error = controller.Read(doc.RootElement);
            return error is null ? controller : Fail(name, error);
        }
        catch (JsonException e)
        {
            return Fail(name, e.Message);
        }
    }

    /// <summary>Reads a controller from the bytes of its UTF-8 JSON text (as a bundle stores it); see <see cref="Load(string, string?)"/>.</summary>
    public static RuntimeAnimatorController? Load(string name, byte[]? bytes) =>
        bytes is null ? Fail(name ?? "", "no bytes") : Load(name, TextAsset.Decode(bytes));

    /// <summary>
    /// Returns a typed null so that callers can log and leave in one return statement.
    /// </summary>
    static RuntimeAnimatorController? Fail(string name, string reason)
    {
        EngineLog.LogError($"Animator controller '{name}' cannot be read: {reason}");
        return null;
    }

    /// <summary>
    /// Returns null on success or the reason for failure, which Load puts in the log. It stops at
    /// the first problem found. It must run while the JsonDocument is still open.
    /// </summary>
    string? Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
            return "it is not a JSON object";
        var parameters = new List<AnimatorControllerParameter>();
        var byParameter = new Dictionary<string, AnimatorControllerParameter>(StringComparer.Ordinal);
        foreach (JsonElement p in Array(root, "parameters"))
        {
            string? pname = Text(p, "name");
            if (string.IsNullOrEmpty(pname))
                return "a parameter has no name";
            // Type names match exactly, case included: "Int" or a missing type gives null and is
            // refused.
            AnimatorControllerParameterType? type = Text(p, "type") switch
            {
                "float" => AnimatorControllerParameterType.Float,
                "int" => AnimatorControllerParameterType.Int,
                "bool" => AnimatorControllerParameterType.Bool,
                "trigger" => AnimatorControllerParameterType.Trigger,
                _ => null,
            };
            if (type is null)
                return $"parameter '{pname}' has no type float, int, bool or trigger";
            float number = Number(p, "default", 0f);
            bool flag = p.TryGetProperty("default", out JsonElement d) && d.ValueKind == JsonValueKind.True;
            // Only the default that fits the type is kept; the others stay at zero or false. An
            // int default is cut towards zero, so 2.7 becomes 2, and a trigger starts cleared even
            // when its "default" is true.
            var parameter = new AnimatorControllerParameter
            {
                name = pname,
                type = type.Value,
                defaultFloat = type == AnimatorControllerParameterType.Float ? number : 0f,
                defaultInt = type == AnimatorControllerParameterType.Int ? (int)number : 0,
                defaultBool = type == AnimatorControllerParameterType.Bool && flag,
            };
            // Names compare ordinally, so "Jump" and "jump" are two parameters.
            if (!byParameter.TryAdd(pname, parameter))
                return $"parameter '{pname}' is defined twice";
            parameters.Add(parameter);
        }

        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        foreach (JsonElement c in Array(root, "clips"))
        {
            string? cname = Text(c, "name");
            if (string.IsNullOrEmpty(cname))
                return "a clip has no name";
            float length = Number(c, "length", 0f);
            // The negated comparison also refuses NaN. Infinity needs its own test because Number
            // checks the double: 1e300 is finite there but becomes infinite as a float. Zero
            // passes, and a state playing such a clip counts as one second long.
            if (!(length >= 0f) || float.IsInfinity(length))
                return $"clip '{cname}' has a length that is not a positive number";
            var events = new List<AnimationEvent>();
            foreach (JsonElement e in Array(c, "events"))
            {
                string? function = Text(e, "function");
                float time = Number(e, "time", 0f);
                if (string.IsNullOrEmpty(function))
                    return $"an event of clip '{cname}' names no function";
                // Both ends are included: in a clip of 1 s an event at 1 is accepted and one at
                // 1.2 refused. A clip of length zero can only have events at 0.
                if (!(time >= 0f && time <= length))
                    return $"event '{function}' of clip '{cname}' is at {time.ToString(CultureInfo.InvariantCulture)} s, outside the clip";
                events.Add(new AnimationEvent
                {
                    functionName = function,
                    time = time,
                    stringParameter = Text(e, "string") ?? "",
                    floatParameter = Number(e, "float", 0f),
                    intParameter = (int)Number(e, "int", 0f),
                });
            }
            var clip = new AnimationClip { name = cname, length = length, isLooping = Flag(c, "loop"), events = [.. events] };
            if (!clips.TryAdd(cname, clip))
                return $"clip '{cname}' is defined twice";
        }

        var states = new List<AnimatorStateData>();
        var byName = new Dictionary<string, AnimatorStateData>(StringComparer.Ordinal);
        // Kept as an array so the second pass can pair stateElements[i] with states[i]. The
        // indexes match because each element either adds one state or ends the read.
        JsonElement[] stateElements = Array(root, "states").ToArray();
        foreach (JsonElement s in stateElements)
        {
            string? sname = Text(s, "name");
            if (string.IsNullOrEmpty(sname))
                return "a state has no name";
            AnimationClip? clip = null;
            // A missing or empty "clip" is allowed and leaves the state without one; only a name
            // that matches no clip is an error.
            if (Text(s, "clip") is { Length: > 0 } clipName && !clips.TryGetValue(clipName, out clip))
                return $"state '{sname}' plays clip '{clipName}', which is not defined";
            var state = new AnimatorStateData(sname, clip, Number(s, "speed", 1f), Text(s, "tag") ?? "");
            if (!byName.TryAdd(sname, state))
                return $"state '{sname}' is defined twice";
            states.Add(state);
        }
        if (states.Count == 0)
            return "it has no states";
        // Transitions wait until every state exists, so one may lead to a state listed later, or
        // back to its own.
        for (int i = 0; i < states.Count; i++)
        {
            foreach (JsonElement t in Array(stateElements[i], "transitions"))
            {
                string? error = ReadTransition(t, states[i].Name, byName, byParameter, out AnimatorTransition? transition);
                if (error is not null)
                    return error;
                states[i].Transitions.Add(transition!);
            }
        }
        var any = new List<AnimatorTransition>();
        foreach (JsonElement t in Array(root, "anyState"))
        {
            string? error = ReadTransition(t, "any state", byName, byParameter, out AnimatorTransition? transition);
            if (error is not null)
                return error;
            any.Add(transition!);
        }
        AnimatorStateData first = states[0];
        // Without a "defaultState" string the lookup is skipped and the first state stays. A
        // failed lookup sets first to null, but the method returns at once.
        if (Text(root, "defaultState") is { } defaultName && !byName.TryGetValue(defaultName, out first!))
            return $"the default state '{defaultName}' is not defined";

        // TryAdd lets the earlier state keep a key when two collide. With "Idle" listed before a
        // state named "Base Layer.Idle", the hash of "Base Layer.Idle" finds "Idle", since that is
        // its path.
        foreach (AnimatorStateData state in states)
        {
            _states.TryAdd(state.ShortNameHash, state);
            _states.TryAdd(state.FullPathHash, state);
        }
        // Nothing below can fail, so the controller is filled in all at once.
        this.parameters = [.. parameters];
        animationClips = [.. clips.Values];
        States = states;
        DefaultState = first;
        AnyStateTransitions = [.. any];
        return null;
    }

    /// <summary>
    /// Returns null and sets the transition, or returns the reason and leaves it null; callers must
    /// test the result before using it. The from text serves only the messages.
    /// </summary>
    static string? ReadTransition(JsonElement t, string from, Dictionary<string, AnimatorStateData> states,
        Dictionary<string, AnimatorControllerParameter> parameters, out AnimatorTransition? transition)
    {
        transition = null;
        string? to = Text(t, "to");
        if (to is null || !states.TryGetValue(to, out AnimatorStateData? destination))
            return $"a transition from {from} leads to '{to}', which is not a state";
        var conditions = new List<AnimatorCondition>();
        foreach (JsonElement c in Array(t, "conditions"))
        {
            string? pname = Text(c, "parameter");
            if (pname is null || !parameters.TryGetValue(pname, out AnimatorControllerParameter? parameter))
                return $"a transition from {from} tests '{pname}', which is not a parameter";
            AnimatorConditionMode? mode = Text(c, "mode") switch
            {
                "if" => AnimatorConditionMode.If,
                "ifNot" => AnimatorConditionMode.IfNot,
                "greater" => AnimatorConditionMode.Greater,
                "less" => AnimatorConditionMode.Less,
                "equals" => AnimatorConditionMode.Equals,
                "notEqual" => AnimatorConditionMode.NotEqual,
                _ => null,
            };
            // Pairs each mode with the types it can test, so "equals" on a float parameter is
            // refused. An unknown or missing mode is null and falls to false, which makes
            // mode!.Value below valid.
            bool fits = mode switch
            {
                AnimatorConditionMode.If or AnimatorConditionMode.IfNot => parameter.type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger,
                AnimatorConditionMode.Greater or AnimatorConditionMode.Less => parameter.type is AnimatorControllerParameterType.Float or AnimatorControllerParameterType.Int,
                AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual => parameter.type is AnimatorControllerParameterType.Int,
                _ => false,
            };
            if (!fits)
                return $"a transition from {from} tests {parameter.type.ToString().ToLowerInvariant()} parameter '{pname}' with mode '{Text(c, "mode")}'";
            // The name is hashed the same way as the parameter's nameHash, so the two can be
            // matched. A missing threshold counts as 0.
            conditions.Add(new AnimatorCondition(mode!.Value, Animator.StringToHash(pname), pname, Number(c, "threshold", 0f)));
        }
        // Read without Number because absence matters: null means no exit time, while 0 is a real
        // one. Calling TryGetProperty directly is valid, as "to" was already read from t as an
        // object.
        float? exitTime = t.TryGetProperty("exitTime", out JsonElement e) && e.ValueKind == JsonValueKind.Number ? e.GetSingle() : null;
        float duration = Math.Max(0f, Number(t, "duration", 0f));
        // Only a literal false switches to a fraction of the source state's length; a missing or
        // other value means seconds.
        bool fixedDuration = !t.TryGetProperty("fixedDuration", out JsonElement f) || f.ValueKind != JsonValueKind.False;
        transition = new AnimatorTransition(destination, [.. conditions], exitTime, duration, fixedDuration, Math.Max(0f, Number(t, "offset", 0f)));
        return null;
    }

    /// <summary>
    /// A missing key or a value that is not an array gives an empty sequence, which makes every
    /// section optional here; Read itself insists on at least one state.
    /// </summary>
    static IEnumerable<JsonElement> Array(JsonElement e, string key) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out JsonElement a) && a.ValueKind == JsonValueKind.Array
            ? a.EnumerateArray()
            : [];

    /// <summary>
    /// Null covers a missing key and a value of another kind alike, so a "name" of 5 is reported as
    /// no name.
    /// </summary>
    static string? Text(JsonElement e, string key) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// Numbers written as strings, such as "0.5", give the fallback, as does a value that is not
    /// finite as a double.
    /// </summary>
    static float Number(JsonElement e, string key, float fallback) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out JsonElement v) && v.ValueKind == JsonValueKind.Number
            && v.TryGetDouble(out double d) && double.IsFinite(d) ? (float)d : fallback;

    /// <summary>
    /// Only a literal true counts; 1 or "true" gives false.
    /// </summary>
    static bool Flag(JsonElement e, string key) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out JsonElement v) && v.ValueKind == JsonValueKind.True;

    /// <inheritdoc />
    public override string ToString() => name;
}
