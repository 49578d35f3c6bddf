using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;
using static LuaBinding.LuaNative;

namespace LuaBinding;

// What scripts reach of the process: no debug internals, no commands or native libraries, no binary chunks, files
// only inside the storage folders, and a quit that goes through the host. The Lua side of it is in the helper chunk;
// these are its host functions and settings.
public sealed unsafe partial class LuaState
{
    /// <summary>
    /// Raised when a script calls <c>os.exit</c> (with its exit code: 0 for none or true, 1 for false): the host
    /// quits the normal way. The script goes on after the call, as after any request to quit.
    /// </summary>
    public event Action<int>? QuitRequested;

    /// <summary>
    /// The folders scripts may read and write through <c>io</c>, <c>os</c>, <c>loadfile</c> and <c>dofile</c>, asked
    /// at each access. A relative name is taken in the first; a rooted name must lie inside one; a ".." segment is
    /// refused. With none (the default) scripts reach no file at all.
    /// </summary>
    public Func<IReadOnlyList<string>>? StorageFolders { get; set; }

    /// <summary>
    /// The full path a script's file name stands for, under the rules of <see cref="StorageFolders"/>; a name they
    /// refuse is an input/output error that says why. For host functions that open files a script names.
    /// </summary>
    public string StoragePath(string? name) =>
        ResolveStoragePath(name, out string why) ?? throw new IOException(why);

    /// <summary>
    /// The full path a script's file name stands for in the storage folders, its links followed, or null and why it
    /// is refused: what <c>io</c>, <c>os</c>, <c>loadfile</c> and <c>dofile</c> confine names with, for host
    /// functions that take a file name from a script.
    /// </summary>
    public string? ResolveStoragePath(string? name, out string why)
    {
        why = "";
        if (string.IsNullOrEmpty(name))
        {
            why = "empty file name";
            return null;
        }
        if (name.Contains('\0'))
        {
            why = name.Replace('\0', '?') + ": the name holds a NUL character";
            return null;
        }
        foreach (var part in name.Split('/', '\\'))
        {
            if (part == "..")
            {
                why = name + ": a '..' segment is not allowed";
                return null;
            }
        }
        IReadOnlyList<string> folders;
        try
        {
            folders = StorageFolders?.Invoke() ?? [];
        }
        catch (Exception e)
        {
            Log("storage folders could not be read: " + e.Message);
            folders = [];
        }
        if (folders.Count == 0)
        {
            why = name + ": scripts have no storage folder";
            return null;
        }
        string full;
        try
        {
            full = Path.IsPathRooted(name) ? Path.GetFullPath(name) : Path.GetFullPath(Path.Combine(Path.GetFullPath(folders[0]), name));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            why = name + ": " + e.Message;
            return null;
        }
        // What the name resolves to, links followed, must lie in a storage folder: a link inside one that points
        // elsewhere is refused. The resolved path is what the file functions then open.
        if (!ConfinedPath.IsInsideAny(full, folders) || ConfinedPath.Resolve(full) is not { } real)
        {
            why = name + ": outside the storage folders";
            return null;
        }
        return real;
    }

    /// <summary>(name): the full path inside the storage folders, or nil and why not.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Confine(IntPtr L)
    {
        var st = FromPointer(L);
        int saved = st.EnterHost();
        try
        {
            string? full = st.ResolveStoragePath(LuaStack.CheckString(L, 1), out string why);
            if (full != null)
            {
                LuaStack.Push(L, full);
                return 1;
            }
            lua_pushnil(L);
            LuaStack.Push(L, why);
            return 2;
        }
        catch (Exception e)
        {
            lua_pushnil(L);
            lua_pushnil(L);
            st.Log("file name check failed: " + e.Message);
            return 2;
        }
        finally
        {
            st.LeaveHost(saved);
        }
    }

    /// <summary>os.exit([code]): tells the host, which quits the normal way; answers nothing.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Quit(IntPtr L)
    {
        var st = FromPointer(L);
        int saved = st.EnterHost();
        try
        {
            int code = lua_type(L, 1) switch
            {
                LUA_TBOOLEAN => lua_toboolean(L, 1) != 0 ? 0 : 1,
                LUA_TNUMBER => unchecked((int)lua_tointegerx(L, 1, null)),
                _ => 0,
            };
            var handlers = st.QuitRequested;
            if (handlers == null)
            {
                st.Log("a script asked to quit (os.exit " + code + "); nothing handles it");
                return 0;
            }
            foreach (var handler in handlers.GetInvocationList())
            {
                try
                {
                    ((Action<int>)handler)(code);
                }
                catch (Exception e)
                {
                    st.Log("quit handler failed: " + e);
                }
            }
        }
        catch (Exception e)
        {
            st.Log("os.exit failed: " + e.Message);
        }
        finally
        {
            st.LeaveHost(saved);
        }
        return 0;
    }

    /// <summary>The host functions the helper chunk's confinement uses, as one table.</summary>
    private void PushSandboxFunctions(IntPtr L)
    {
        lua_createtable(L, 0, 7);
        SetFunction(L, "confine", &Confine);
        SetFunction(L, "quit", &Quit);
        SetFunction(L, "enter", &EnterThread);
        SetFunction(L, "leave", &LeaveThread);
        SetFunction(L, "stopreason", &StopReason);
        SetFunction(L, "stopping", &Stopping);
        SetFunction(L, "strict", &StrictCall);
    }

    private static void SetFunction(IntPtr L, string name, delegate* unmanaged[Cdecl]<IntPtr, int> fn)
    {
        LuaStack.Push(L, name);
        lua_pushcclosure(L, fn, 0);
        lua_rawset(L, -3);
    }
}
