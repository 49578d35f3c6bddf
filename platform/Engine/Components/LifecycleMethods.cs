using System.Reflection;

namespace Engine;

/// <summary>
/// The lifecycle methods a behaviour type declares (Awake, Start, Update, ...), found once per type by name, public or
/// not, the most derived declaration winning. Each becomes a delegate bound to the method (the per-frame ones a compiled
/// loop per type), so dispatch costs no reflection. The once-called hooks are bound through shared generic code over the
/// behaviour's class, so binding them compiles nothing at run time (a start-up binds a few dozen of them).
/// </summary>
internal sealed class LifecycleMethods
{
    private const BindingFlags InstanceMembers =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly Dictionary<Type, LifecycleMethods> s_cache = [];

    public readonly Action<Behaviour>? Awake;
    public readonly Action<Behaviour>? OnEnable;
    public readonly Action<Behaviour>? Start;
    public readonly Action<Behaviour>? OnDisable;
    public readonly Action<Behaviour>? OnDestroy;
    public readonly Action<Behaviour>? OnApplicationQuit;
    public readonly Action<Behaviour, bool>? OnApplicationPause;
    public readonly Action<Behaviour, bool>? OnApplicationFocus;

    /// <summary>The buckets that call the per-frame methods of this type's enabled behaviours.</summary>
    public readonly HookBucket? Update;
    public readonly HookBucket? LateUpdate;
    public readonly HookBucket? OnGUI;
    public readonly HookBucket? FixedUpdate;

    private LifecycleMethods(Type type)
    {
        Awake = Compile(type, "Awake");
        OnEnable = Compile(type, "OnEnable");
        Start = Compile(type, "Start");
        OnDisable = Compile(type, "OnDisable");
        OnDestroy = Compile(type, "OnDestroy");
        OnApplicationQuit = Compile(type, "OnApplicationQuit");
        OnApplicationPause = CompileBool(type, "OnApplicationPause");
        OnApplicationFocus = CompileBool(type, "OnApplicationFocus");
        int order = type.GetCustomAttribute<DefaultExecutionOrderAttribute>(inherit: true)?.order ?? 0;
        Update = Bucket(HookKind.Update, FindMethod(type, "Update", null), order);
        LateUpdate = Bucket(HookKind.LateUpdate, FindMethod(type, "LateUpdate", null), order);
        OnGUI = Bucket(HookKind.OnGUI, FindMethod(type, "OnGUI", null), order);
        FixedUpdate = Bucket(HookKind.FixedUpdate, FindMethod(type, "FixedUpdate", null), order);
    }

    public static LifecycleMethods For(Type type)
    {
        if (!s_cache.TryGetValue(type, out LifecycleMethods? methods))
        {
            methods = new LifecycleMethods(type);
            s_cache[type] = methods;
        }
        return methods;
    }

    private static HookBucket? Bucket(HookKind kind, MethodInfo? method, int order) =>
        method is null ? null : new HookBucket(kind, method, order);

    private static MethodInfo? FindMethod(Type type, string name, Type? parameter)
    {
        for (Type? t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(InstanceMembers))
            {
                if (m.Name != name || m.ReturnType != typeof(void) || m.ContainsGenericParameters)
                    continue;
                ParameterInfo[] ps = m.GetParameters();
                if (parameter is null ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType == parameter)
                    return m;
            }
        }
        return null;
    }

    private static readonly MethodInfo s_bindPlain =
        typeof(LifecycleMethods).GetMethod(nameof(BindPlain), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static readonly MethodInfo s_bindWithFlag =
        typeof(LifecycleMethods).GetMethod(nameof(BindWithFlag), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static Action<Behaviour>? Compile(Type type, string name)
    {
        MethodInfo? method = FindMethod(type, name, null);
        return method is null ? null : (Action<Behaviour>)Bind(s_bindPlain, method);
    }

    private static Action<Behaviour, bool>? CompileBool(Type type, string name)
    {
        MethodInfo? method = FindMethod(type, name, typeof(bool));
        return method is null ? null : (Action<Behaviour, bool>)Bind(s_bindWithFlag, method);
    }

    // The method's declaring type is a class (a behaviour), so the instantiation runs the code shared by all classes.
    private static object Bind(MethodInfo binder, MethodInfo method) =>
        binder.MakeGenericMethod(method.DeclaringType!).Invoke(null, [method])!;

    // An open delegate over the declaring type (a virtual method dispatches on the behaviour, as a call would),
    // behind the cast from the behaviour base.
    private static Action<Behaviour> BindPlain<T>(MethodInfo method) where T : Behaviour
    {
        Action<T> call = method.CreateDelegate<Action<T>>();
        return self => call((T)self);
    }

    private static Action<Behaviour, bool> BindWithFlag<T>(MethodInfo method) where T : Behaviour
    {
        Action<T, bool> call = method.CreateDelegate<Action<T, bool>>();
        return (self, flag) => call((T)self, flag);
    }

    /// <summary>Runs a hook, logging what it throws.</summary>
    public static void Run(Action<Behaviour>? hook, Behaviour target)
    {
        if (hook is null)
            return;
        try
        {
            hook(target);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
    }

    /// <summary>Runs a hook with a flag, logging what it throws.</summary>
    public static void Run(Action<Behaviour, bool>? hook, Behaviour target, bool flag)
    {
        if (hook is null)
            return;
        try
        {
            hook(target, flag);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
    }
}
