namespace LuaBinding;

/// <summary>A Lua error (or a load error) of a chunk the host ran, with its traceback.</summary>
public sealed class LuaScriptException : LuaException
{
    /// <summary>Makes the error with the Lua error text.</summary>
    public LuaScriptException(string message) : base(message) { }
}
