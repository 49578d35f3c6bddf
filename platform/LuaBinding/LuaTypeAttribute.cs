namespace LuaBinding;

/// <summary>Declares a wrapper class: the generator writes its wrapper functions, constructor and <c>reg</c>.</summary>
/// <remarks>
/// Put it on a <c>partial class Lua_...</c>. Every public member declared by the target is exposed under its own
/// name (or only those named in <see cref="Members"/>, in that order). A wrapper function already written by hand in
/// the partial class (same name: <c>X</c>, <c>X_s</c>, <c>get_X</c>, <c>set_X</c>, <c>constructor</c>) is registered
/// but not generated.
/// </remarks>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class LuaTypeAttribute : Attribute
{
    /// <summary>Declares the wrapper of <paramref name="target"/> registered at the dotted <paramref name="path"/>.</summary>
    public LuaTypeAttribute(Type target, string path)
    {
        Target = target;
        Path = path;
    }

    /// <summary>The host class.</summary>
    public Type Target { get; }

    /// <summary>The dotted type path.</summary>
    public string Path { get; }

    /// <summary>The base class for member lookup (default: the target's own base class).</summary>
    public Type? Base { get; set; }

    /// <summary>False for classes scripts may not create ("Can't new this object").</summary>
    public bool Constructible { get; set; } = true;

    /// <summary>
    /// The members to expose, in registration order (default: every public member the target declares). A name the
    /// target does not declare is looked up in its base classes, for members a generic base declares.
    /// </summary>
    public string[]? Members { get; set; }

    /// <summary>Members left out.</summary>
    public string[]? Exclude { get; set; }

    /// <summary>Properties and fields exposed without their setter (scripts read them, the host alone sets them).</summary>
    public string[]? ReadOnly { get; set; }
}
