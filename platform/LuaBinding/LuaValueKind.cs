namespace LuaBinding;

/// <summary>The kinds of value tables the runtime knows: components in array slots, a metatable naming the kind.</summary>
public enum LuaValueKind
{
    /// <summary>x, y.</summary>
    Vector2 = 0,
    /// <summary>x, y, z.</summary>
    Vector3 = 1,
    /// <summary>x, y, z, w.</summary>
    Vector4 = 2,
    /// <summary>x, y, z, w.</summary>
    Quaternion = 3,
    /// <summary>r, g, b, a.</summary>
    Color = 4,
}
