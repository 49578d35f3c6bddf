using System.Diagnostics;
using System.Globalization;
using System.Text;
using LuaBinding;
using LuaBinding.Tests;

[assembly: LuaConverters(typeof(TestValues))]

namespace LuaBinding.Probe;

/// <summary>
/// Runs a script on a fresh state and reports on standard output, one line per fact: "RESULT ok|error text",
/// "ALIVE ..." when the state and the host still work after it, "LOG text" per error the runtime logged,
/// "QUIT code" per os.exit, "CALLBACK returned" after calling the callback a script left with Probe.Hold, and
/// "CLOSED" once the state is closed. The parent test reads these and the exit code.
/// </summary>
/// <remarks>
/// Usage: probe (native|closures) [--timeout-ms N] [--memory N] [--storage DIR] [--fuzz SEED COUNT]; the script
/// comes on standard input. A host object whose name is set to "destroyed" counts as destroyed.
/// With --fuzz the probe runs COUNT generated scripts instead, each on its own state, and ends with
/// "FUZZ tried N slow N": "FUZZ i" comes before each script, so a crash names the script it happened in.
/// </remarks>
public static class Program
{
    public static int Main(string[] args)
    {
        bool native = args.Length > 0 && args[0] == "native";
        var options = new Options();
        for (int i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--timeout-ms": options.Timeout = TimeSpan.FromMilliseconds(int.Parse(args[++i], CultureInfo.InvariantCulture)); break;
                case "--memory": options.Memory = long.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--storage": options.Storage = args[++i]; break;
                case "--fuzz":
                    options.FuzzSeed = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    options.FuzzCount = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
            }
        }
        Console.OutputEncoding = new UTF8Encoding(false);
        if (options.FuzzCount > 0)
            return Fuzz(native, options);
        string script = Console.In.ReadToEnd();
        RunOne(native, options, script, report: true);
        return 0;
    }

    private sealed class Options
    {
        public TimeSpan Timeout = LuaState.DefaultCallTimeout;
        public long Memory = LuaState.DefaultMemoryLimit;
        public string? Storage;
        public int FuzzSeed, FuzzCount;
    }

    private static void RunOne(bool native, Options options, string script, bool report)
    {
        using var lua = new TestLua(native);
        var state = lua.State;
        state.CallTimeout = options.Timeout;
        state.MemoryLimit = options.Memory;
        if (options.Storage != null)
            state.StorageFolders = () => [options.Storage];
        state.IsDestroyed = o => o is Widget { Name: "destroyed" };
        state.QuitRequested += code => Say(report, "QUIT " + code);
        try
        {
            var results = state.DoString(script, "probe");
            Say(report, "RESULT ok " + string.Join(" ", results.Select(Show)));
        }
        catch (LuaException e)
        {
            Say(report, "RESULT error " + OneLine(e.Message));
        }
        if (Tests.Probe.Stored is { } held)
        {
            // A callback the script left: the host calls it, and goes on whatever it does.
            Tests.Probe.Stored = null;
            held(1, 2.0);
            Say(report, "CALLBACK returned");
        }
        try
        {
            // The state and the host functions still answer after the script.
            var after = state.DoString("return 1 + 1, Probe.Int(5), Test.Widget().Id", "after");
            Say(report, "ALIVE " + string.Join(" ", after.Select(Show)));
        }
        catch (LuaException e)
        {
            Say(report, "DEAD " + OneLine(e.Message));
        }
        lua.Dispose();
        foreach (var line in lua.Errors)
            Say(report, "LOG " + OneLine(line));
        Say(report, "CLOSED");
    }

    private static int Fuzz(bool native, Options options)
    {
        var random = new Random(options.FuzzSeed);
        int slow = 0;
        for (int i = 0; i < options.FuzzCount; i++)
        {
            string script = FuzzScripts.Make(random);
            Console.WriteLine("FUZZ " + i + (Environment.GetEnvironmentVariable("PROBE_SHOW") == "1" ? " " + OneLine(script) : ""));
            Console.Out.Flush();
            var watch = Stopwatch.StartNew();
            RunOne(native, options, script, report: false);
            // Far past the watchdog's time: the script was not stopped as it should have been.
            if (watch.Elapsed > options.Timeout * 20 + TimeSpan.FromSeconds(2))
            {
                slow++;
                Console.WriteLine("SLOW " + i + " " + OneLine(script));
            }
        }
        Console.WriteLine("FUZZ tried " + options.FuzzCount + " slow " + slow);
        return 0;
    }

    private static void Say(bool report, string line)
    {
        if (!report)
            return;
        Console.WriteLine(line);
        Console.Out.Flush();
    }

    private static string Show(object? v) => v switch
    {
        null => "nil",
        double d => d.ToString(CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        string s => s,
        _ => v.GetType().Name,
    };

    private static string OneLine(string s) => s.Replace("\r", " ").Replace('\n', ' ');
}
