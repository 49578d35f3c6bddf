using Bindings;
using Client.App;
using Client.Tests.App;
using Client.Tests.Foundation;
using Engine;
using LuaBinding;
using OrvEvent;

namespace Client.Tests.Script;

/// <summary>A clean app core with the event trigger, a Lua state with every registration list, and the log captured.</summary>
internal sealed class ScriptScope : IDisposable
{
    /// <summary>A script handler that records each call as one line: values joined by blanks, numbers marked "i" (integer) or "f".</summary>
    public const string EventRecorder = """
        calls = {}
        local function show(v)
          local k = type(v)
          if k == 'number' then return tostring(v) .. (math.type(v) == 'integer' and 'i' or 'f') end
          if k == 'userdata' then return 'obj' end
          return tostring(v)
        end
        LuaCallMgr.RegisterHandle(function(...)
          local parts = {}
          for i = 1, select('#', ...) do parts[i] = show((select(i, ...))) end
          calls[#calls + 1] = table.concat(parts, ' ')
        end)
        """;

    public ScriptScope(RuntimePlatform platform = RuntimePlatform.LinuxPlayer)
    {
        App = new AppScope(platform);
        OrvEventTrigger.Initilize();
        Log = new LogCapture();
        Lua = new LuaState();
        LuaBindLists.Start(Lua, null);
        AppPath.RootPath = App.Temp["store/"];
        AppPath.UserCfgPath = App.Temp["store/cfg/"];
        AppPath.ScriptPath = App.Temp["store/script/"];
        AppPath.LogPath = App.Temp["store/log/"];
        FoundationAdapters.Install();
    }

    public AppScope App { get; }

    public LuaState Lua { get; }

    public LogCapture Log { get; }

    /// <summary>Runs a chunk and returns its results.</summary>
    public object?[] Run(string chunk) => Lua.DoString(chunk);

    /// <summary>Runs a chunk and returns its only result.</summary>
    public object? Eval(string expression) => Lua.DoString("return " + expression)[0];

    /// <summary>The error text a chunk raises.</summary>
    public string Fails(string chunk) => Assert.Throws<LuaScriptException>(() => Lua.DoString(chunk)).Message;

    /// <summary>The calls <see cref="EventRecorder"/> recorded so far.</summary>
    public string[] Calls() => ((string?)Eval("table.concat(calls, '\\n')") ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries);

    public void Frames(int count, double seconds = 0.02) => App.Frames(count, seconds);

    public void Dispose()
    {
        Lua.Dispose();
        Log.Dispose();
        App.Dispose();
    }
}
