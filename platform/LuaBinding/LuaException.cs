namespace LuaBinding;

/// <summary>A host error raised by the Lua binding runtime (closed state, wrong thread, invalid function, ...).</summary>
public class LuaException : Exception
{
    /// <summary>Makes the error with its message.</summary>
    public LuaException(string message) : base(message) { }
}
