namespace LuaBinding;

/// <summary>What a wrapper function answers after its leading true: how its trampoline or Lua-side closure answers.</summary>
public enum LuaResultShape
{
    /// <summary>No result: the closure returns nothing.</summary>
    None = 0,
    /// <summary>One result.</summary>
    One = 1,
    /// <summary>Varies (overloads with and without a result): the closure returns whatever follows the true.</summary>
    Any = 2,
}
