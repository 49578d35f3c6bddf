using Client.App;
using Client.Foundation;
using Engine;
using LuaBinding;

namespace Client.Script;

/// <summary>
/// Holds the scripts' one event handler and reads the scripts' protocol files. Every host-to-script event is a
/// protected call of that handler with the event id first; a script error inside it is logged with its traceback by
/// the binding runtime and the sender goes on.
/// </summary>
public static class LuaCallMgr
{
    /// <summary>The registered handler; none at first and after <see cref="Release"/>.</summary>
    public static LuaFunction? luaHandle { get; set; }

    /// <summary>Replaces the handler (the last registration wins); nil clears it.</summary>
    public static void RegisterHandle(LuaFunction? handle) => luaHandle = handle;

    /// <summary>Forgets the handler.</summary>
    public static void Release() => luaHandle = null;

    /// <summary>The bytes of a protocol file under the script folder; a file found nowhere is a script error.</summary>
    public static DataBuffer LoadPBBytes(string absFile)
    {
        byte[]? bytes = ProtocolPath(absFile) is { } local
            ? FoundationServices.FileSystem?.LoadBytes(local, PackName(absFile))
            : null;
        return bytes == null
            ? throw new FileNotFoundException("Protocol file not found: " + absFile)
            : new DataBuffer(bytes);
    }

    /// <summary>Whether the protocol file exists as a loose file, a shipped file or a pack entry.</summary>
    public static bool IsExitPBFile(string absFile) =>
        ProtocolPath(absFile) is { } local && FoundationServices.FileSystem?.FileExists(local, PackName(absFile)) == true;

    private static string PackName(string name) => FoundationServices.LowerCaseFileNames() ? name.ToLowerInvariant() : name;

    /// <summary>The local path of a script-given name; null (logged) when the name would leave the script folder.</summary>
    private static string? ProtocolPath(string? name) =>
        name == null ? null : ScriptPaths.Under(AppPath.ScriptPath, PackName(name));

    /// <summary>
    /// Calls the handler with the first <paramref name="count"/> values, in order, nulls as nil; nothing without a
    /// handler. Values are pushed one by one, so numbers and texts cost no array.
    /// </summary>
    internal static void Call(int count, object? a1, object? a2 = null, object? a3 = null, object? a4 = null,
        object? a5 = null, object? a6 = null, object? a7 = null, object? a8 = null, object? a9 = null, object? a10 = null)
    {
        LuaFunction? handle = luaHandle;
        if (handle == null)
            return;
        try
        {
            IntPtr L = handle.BeginPCall(out int e);
            try
            {
                if (count > 0) LuaStack.PushAny(L, a1);
                if (count > 1) LuaStack.PushAny(L, a2);
                if (count > 2) LuaStack.PushAny(L, a3);
                if (count > 3) LuaStack.PushAny(L, a4);
                if (count > 4) LuaStack.PushAny(L, a5);
                if (count > 5) LuaStack.PushAny(L, a6);
                if (count > 6) LuaStack.PushAny(L, a7);
                if (count > 7) LuaStack.PushAny(L, a8);
                if (count > 8) LuaStack.PushAny(L, a9);
                if (count > 9) LuaStack.PushAny(L, a10);
                // A script error is logged with its traceback by the runtime's error handler.
                handle.PCall(count, e);
            }
            finally
            {
                handle.EndPCall(e);
            }
        }
        catch (Exception ex)
        {
            // A closed state, a wrong thread or a value the runtime cannot push: the host goes on.
            EngineLog.LogError("Script event handler failed: " + ex.Message);
        }
    }
}
