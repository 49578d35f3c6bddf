using System.Reflection;

namespace Engine;

/// <summary>Finds, once per type and name, the methods a message by name can call.</summary>
internal static class MessageMethods
{
    private const BindingFlags InstanceMembers = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly Dictionary<(Type, string), Candidates> s_cache = [];

    private sealed record Candidates(MethodInfo? NoArgument, MethodInfo[] OneArgument);

    /// <summary>
    /// The method to call for a message with <paramref name="value"/>: a one-parameter method that accepts the value
    /// comes first when a value is given, else the parameterless one; a null value also fits a one-parameter method
    /// whose type takes null.
    /// </summary>
    public static MethodInfo? Find(Type type, string name, object? value, out bool takesArgument)
    {
        if (!s_cache.TryGetValue((type, name), out Candidates? candidates))
        {
            candidates = Collect(type, name);
            s_cache[(type, name)] = candidates;
        }
        if (value is not null)
        {
            foreach (MethodInfo method in candidates.OneArgument)
            {
                if (method.GetParameters()[0].ParameterType.IsInstanceOfType(value))
                {
                    takesArgument = true;
                    return method;
                }
            }
        }
        if (candidates.NoArgument is not null)
        {
            takesArgument = false;
            return candidates.NoArgument;
        }
        if (value is null)
        {
            foreach (MethodInfo method in candidates.OneArgument)
            {
                Type parameter = method.GetParameters()[0].ParameterType;
                if (!parameter.IsValueType || Nullable.GetUnderlyingType(parameter) is not null)
                {
                    takesArgument = true;
                    return method;
                }
            }
        }
        takesArgument = false;
        return null;
    }

    private static Candidates Collect(Type type, string name)
    {
        MethodInfo? none = null;
        var one = new List<MethodInfo>();
        var seen = new HashSet<string>();
        // Most derived first, so an override or a hiding method wins over the base one.
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(InstanceMembers | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.ContainsGenericParameters)
                    continue;
                ParameterInfo[] parameters = m.GetParameters();
                if (parameters.Length > 1 || (parameters.Length == 1 && parameters[0].ParameterType.IsByRef))
                    continue;
                string signature = parameters.Length == 0 ? "" : parameters[0].ParameterType.FullName ?? "?";
                if (!seen.Add(signature))
                    continue;
                if (parameters.Length == 0)
                    none ??= m;
                else
                    one.Add(m);
            }
        }
        return new Candidates(none, one.ToArray());
    }

    internal static void ResetForTests() => s_cache.Clear();
}
