using Bindings;
using Client.App;
using Client.Foundation;
using Client.Resources;
using Engine;
using LuaBinding;
using OrvTimer;

namespace Client.Script;

/// <summary>
/// Brings up the script host: the main Lua state (confined by the runtime: text chunks only, no debug internals, no
/// escape to the system, a memory limit and a call watchdog), the module loader over the virtual file system, a
/// periodic full collection, every registration list, and then the entry script and its "main".
/// </summary>
/// <remarks>
/// A script error in the entry script, its "main" or any later call is logged with its traceback by the runtime;
/// the host goes on. A second <see cref="initilize"/> is a logged no-op.
/// </remarks>
public sealed class LuaBoot
{
    public const string StartMessage = "Lua Start";
    public const string SecondStartMessage = "LuaBoot.initilize: the script host is already started";

    private static LuaBoot? instance;
    private static LuaState? server;

    private int gcTimerId = -1;
    private int gcPeriodMinutes = 5;
    private bool started;

    private LuaBoot()
    {
        if (Application.platform == RuntimePlatform.Android)
            gcPeriodMinutes = 10;
        server = new LuaState();
        server.ScriptLoader = name => LoadModule(name, out _);
        gcTimerId = TimerMgr.SetEveryMinute((_, _) => CollectGarbage(), gcPeriodMinutes);
    }

    /// <summary>The singleton, created when absent.</summary>
    public static LuaBoot Instance
    {
        get
        {
            CreateInstance();
            return instance!;
        }
    }

    /// <summary>The main Lua state; none before start-up and after <see cref="Release"/>.</summary>
    public static LuaState? Server => server;

    /// <summary>The id of the repeating collection timer; -1 when none.</summary>
    public int GcTimerId => gcTimerId;

    /// <summary>The collection period in minutes: 10 on Android, 5 elsewhere.</summary>
    public int GcPeriodMinutes => gcPeriodMinutes;

    public static void CreateInstance() => instance ??= new LuaBoot();

    /// <summary>Starts the script host once: the registration lists, "Lua Start", the entry module, its "main".</summary>
    public static void initilize()
    {
        LuaBoot boot = Instance;
        if (boot.started)
        {
            EngineLog.LogWarning(SecondStartMessage);
            return;
        }
        boot.started = true;
        LuaState state = server!;
        LuaBindLists.Start(state, () =>
        {
            EngineLog.Log(StartMessage);
            StartEntry(state, AppSetting.EntryFile);
        });
    }

    /// <summary>Removes the collection timer, closes the state and forgets the singleton.</summary>
    public static void Release()
    {
        LuaBoot? boot = instance;
        instance = null;
        if (boot == null)
            return;
        TimerMgr.Remove(boot.gcTimerId);
        boot.gcTimerId = -1;
        LuaState? state = server;
        server = null;
        try
        {
            state?.Dispose();
        }
        catch (LuaException e)
        {
            EngineLog.LogError("The Lua state could not be closed: " + e.Message);
        }
    }

    /// <summary>
    /// The bytes of a module: dots become folders and ".lua" is added (lower-cased on phones), read through the
    /// virtual file system under the script folder; none when it is found nowhere.
    /// </summary>
    public static byte[]? LoadModule(string name, out string absName)
    {
        absName = "";
        if (string.IsNullOrEmpty(name))
            return null;
        string relative = string.Format("{0}.lua", name.Replace('.', '/'));
        if (FoundationServices.LowerCaseFileNames())
            relative = relative.ToLowerInvariant();
        absName = relative;
        return ReadScriptFile(relative);
    }

    /// <summary>The bytes of a script file under the script folder; none when missing or when the name leaves it.</summary>
    public static byte[]? ReadScriptFile(string relative)
    {
        string? local = ScriptPaths.Under(AppPath.ScriptPath, relative);
        return local == null ? null : VirtualFileSystem.LoadBytes(local, relative);
    }

    /// <summary>One full collection of the Lua heap: the script-side call, then the C interface's.</summary>
    public static void CollectGarbage()
    {
        LuaState? state = server;
        if (state == null || state.IsClosed)
            return;
        state.DoString("collectgarbage('collect')", "gc");
        state.Collect();
    }

    private static void StartEntry(LuaState state, string entry)
    {
        try
        {
            using LuaFunction? require = state.GetFunction("require");
            if (require == null)
                return;
            // A failing require is logged with its traceback; "main" runs only when the entry defined one.
            require.Call(entry);
            using LuaFunction? main = state.GetFunction("main");
            main?.Call();
        }
        catch (LuaException e)
        {
            EngineLog.LogError("The entry script could not start: " + e.Message);
        }
    }
}
