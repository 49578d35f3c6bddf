namespace LuaBinding;

/// <summary>
/// Lists callback types on a <c>static partial class</c> of adapters: the generator writes, for each type, the adapter
/// <c>Lua_</c> + the type's full name (dots and type arguments joined by "_"), which calls a Lua function with the
/// callback's arguments and reads its result.
/// </summary>
/// <remarks>
/// An adapter already written by hand in the class under the same name is kept and not generated: that is where the
/// few adapters that differ from the common shape live. The runtime picks adapters by signature, so a type listed
/// twice, or two types of one signature, need one adapter only.
/// </remarks>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public sealed class LuaDelegatesAttribute : Attribute
{
    /// <summary>Lists the callback types, in the order their adapters are declared.</summary>
    public LuaDelegatesAttribute(params Type[] types) => Types = types;

    /// <summary>The callback types.</summary>
    public Type[] Types { get; }
}
