namespace LuaBinding;

/// <summary>A failed argument check of a wrapper; scripts receive its message alone.</summary>
public sealed class LuaArgumentException : LuaException
{
    /// <summary>Makes the error with its message.</summary>
    public LuaArgumentException(string message) : base(message) { }
}
