using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using Engine;
using LuaBinding;

namespace Client.Tests.Script;

/// <summary>
/// A seeded fuzz of the whole script surface: the client's real registration lists on a state, then calls of every
/// registered type's members (functions, constructors, property reads and writes, static and on instances) with
/// arguments drawn from a pool of awkward values (extreme numbers, NaN, long texts, a NUL, paths that leave their
/// folder, tables, functions, coroutines, value tables and the host objects earlier calls answered). A call may fail
/// with a Lua error; what it must never do is end the process, hang it or leave it unable to run a script. It runs in
/// a child process: "SURFACE n type.member" comes before each batch of calls, so a death names where it happened.
/// </summary>
public static class ScriptSurfaceFuzz
{
    // How many calls one chunk makes, between two engine frames (which run the timers and events calls set up).
    private const int BatchSize = 250;

    private static readonly string[] Values =
    [
        "nil", "true", "false", "0", "1", "-1", "2", "7", "2147483647", "-2147483648", "9007199254740993",
        "math.maxinteger", "math.mininteger", "0.5", "-0.0", "1e308", "1/0", "-1/0", "0/0", "''", "'x'", "'Hello {name}'",
        "('W'):rep(5000)", "'x\\0y.lua'", "'../../outside.txt'", "'/etc/hostname'", "'<size=1000000>W</size>'",
        "'{\"a\":[1,{\"b\":2}]}'", "'http://127.0.0.1:1/x'", "{}", "{ 1, 2, 3 }", "{ x = 1, y = 2 }",
        "function() end", "function() error('fuzz handler failed') end", "coroutine.create(function() end)",
        "Engine.Vector3.zero", "Engine.Vector2.one", "Engine.Color.red", "Engine.Quaternion.identity",
    ];

    // Members that would stop the run itself rather than show a fault: the quit request ends the frame loop.
    private static readonly HashSet<string> Skipped = ["OrvOtherCSToLua.QuitGame", "Engine.Application.Quit"];

    public sealed record Report(int Types, int Members, int Calls, int Failed, bool Alive)
    {
        public override string ToString() =>
            "SURFACE " + Types + " types, " + Members + " members, " + Calls + " calls, " + Failed + " failed as Lua errors, "
            + (Alive ? "alive" : "dead");
    }

    private sealed record Member(string TypePath, string Name, string Kind);

    /// <summary>Runs <paramref name="count"/> seeded calls on a state started the way the client starts it.</summary>
    public static Report Run(int seed, int count)
    {
        using var scope = new ScriptScope();
        // The child's log stays small: repeats are counted and nothing goes to the console.
        EngineLog.Sink = (_, _) => { };
        scope.Lua.CallTimeout = TimeSpan.FromSeconds(2);
        var members = Surface();
        var random = new Random(seed);
        scope.Run(Prelude);
        int failed = 0, done = 0;
        while (done < count)
        {
            int n = Math.Min(BatchSize, count - done);
            var chunk = new StringBuilder("local failed = 0\n");
            Member? first = null;
            for (int i = 0; i < n; i++)
            {
                var m = members[random.Next(members.Count)];
                first ??= m;
                chunk.Append("failed = failed + try(function() ").Append(Call(m, random)).Append(" end)\n");
            }
            chunk.Append("return failed");
            Console.WriteLine("SURFACE " + done + " " + first!.TypePath + "." + first.Name);
            Console.Out.Flush();
            try
            {
                failed += Convert.ToInt32(scope.Run(chunk.ToString())[0], CultureInfo.InvariantCulture);
            }
            catch (LuaException e)
            {
                // A batch may be stopped as a whole (the watchdog, the memory limit): the next one starts afresh.
                Console.WriteLine("SURFACE batch error " + e.Message.Split('\n')[0]);
            }
            scope.Frames(1, 0.05);
            done += n;
        }
        bool alive = Convert.ToDouble(scope.Run("return 1 + 1")[0], CultureInfo.InvariantCulture) == 2;
        var types = members.Select(m => m.TypePath).Distinct().Count();
        return new Report(types, members.Count, count, failed, alive);
    }

    // Helpers every batch uses: a protected call that keeps the host objects it answers, and a picker of them.
    private const string Prelude = """
        local objects, byType, n = {}, {}, 0
        local pack, select, type, getmetatable = table.pack, select, type, getmetatable
        local function keep(v)
          if type(v) ~= "userdata" or n >= 400 then return end
          n = n + 1
          objects[n] = v
          local mt = getmetatable(v)
          local name = type(mt) == "table" and mt.__name or "?"
          local list = byType[name]
          if list == nil then list = {} byType[name] = list end
          list[#list + 1] = v
        end
        function try(f)
          local r = pack(pcall(f))
          for i = 2, r.n do keep(r[i]) end
          return r[1] and 0 or 1
        end
        function any(k) if n == 0 then return nil end return objects[k % n + 1] end
        function of(name, k)
          local list = byType[name]
          if list == nil then return any(k) end
          return list[k % #list + 1]
        end
        """;

    private static string Call(Member m, Random random)
    {
        string args = Arguments(random, random.Next(0, 4));
        string self = "of('" + m.TypePath + "', " + random.Next(1000) + ")";
        // A property's entry points do not tell a static one from an instance one: either form is tried.
        string owner = random.Next(2) == 0 ? m.TypePath : self;
        // Indexed by a string: a member may bear a Lua keyword's name ("repeat").
        string key = "['" + m.Name + "']";
        return m.Kind switch
        {
            "ctor" => "return " + m.TypePath + "(" + args + ")",
            "static" => "return " + m.TypePath + key + "(" + args + ")",
            "get" => "return " + owner + key,
            "set" => owner + key + " = " + Arguments(random, 1),
            _ => "local o = " + self + " return o" + key + "(o" + (args.Length > 0 ? ", " + args : "") + ")",
        };
    }

    private static string Arguments(Random random, int n)
    {
        var parts = new string[n];
        for (int i = 0; i < n; i++)
        {
            int k = random.Next(Values.Length + 4);
            parts[i] = k < Values.Length ? Values[k] : "any(" + random.Next(1000) + ")";
        }
        return string.Join(", ", parts);
    }

    /// <summary>Every member the client registers: the wrapper classes' entry points, by the names they are registered under.</summary>
    private static List<Member> Surface()
    {
        var list = new List<Member>();
        foreach (var type in typeof(global::Bindings.LuaBindLists).Assembly.GetTypes())
        {
            if (type.GetCustomAttribute<LuaTypeAttribute>() is not { } declared)
                continue;
            foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
            {
                if (method.GetCustomAttribute<UnmanagedCallersOnlyAttribute>() == null)
                    continue;
                string name = method.Name;
                var member = name switch
                {
                    "constructor" => new Member(declared.Path, "", "ctor"),
                    _ when name.StartsWith("get_", StringComparison.Ordinal) => new Member(declared.Path, name[4..], "get"),
                    _ when name.StartsWith("set_", StringComparison.Ordinal) => new Member(declared.Path, name[4..], "set"),
                    _ when name.EndsWith("_s", StringComparison.Ordinal) => new Member(declared.Path, name[..^2], "static"),
                    _ => new Member(declared.Path, name, "method"),
                };
                if (!Skipped.Contains(member.TypePath + "." + member.Name) && IsIdentifier(member.Name))
                    list.Add(member);
            }
        }
        list.Sort((a, b) => string.CompareOrdinal(a.TypePath + "." + a.Name + a.Kind, b.TypePath + "." + b.Name + b.Kind));
        return list;
    }

    private static bool IsIdentifier(string name) =>
        name.Length == 0 || ((char.IsLetter(name[0]) || name[0] == '_') && name.All(c => char.IsLetterOrDigit(c) || c == '_'));
}
