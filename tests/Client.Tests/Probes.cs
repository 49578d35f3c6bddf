/*
 * Puts the JSON readers and writers, the XML reader, the Lua runtime and the fuzz runs to work in
 * a process of their own, because a stack overflow in .NET ends the process and no catch block can
 * stop it. Main picks the probe by name and hands it the decoded argument. For the JSON writers
 * and mappers that argument is only the name of a shape, and the helpers at the end build the
 * matching object graph, either one that contains itself or one 100,000 levels deep. A refusal by
 * InvalidOperationException becomes printed text, while other exceptions leave the shape methods
 * and end the child.
 */
using System.Text;
using Client.Foundation;
using OrvJson;

namespace Client.Tests;

/// <summary>
/// The entry point of the test assembly when a test starts it as a child process (<see cref="ChildProcess"/>): runs
/// one probe on its argument and prints what it gave, so the parent sees a crash, a hang or a wrong answer.
/// </summary>
public static class Probes
{
    /// <summary>
    /// Exit code 2 means a bad call, and 1 means a fuzz run that found something. Other probes
    /// return 0 once they have printed, except update-client, which chooses its own code.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: <probe> <base64 argument>");
            return 2;
        }

        // Base64 carries quotes, line breaks and non-ASCII text through the command line
        // unchanged. Malformed Base64 throws here, before a probe is chosen.
        var argument = Encoding.UTF8.GetString(Convert.FromBase64String(args[1]));
        switch (args[0])
        {
            case "json-read":
                // The answers come first and the allocation line last. The shift by 20 divides by
                // 1,048,576 and rounds down, so 5,000,000 bytes print as 4; the total also
                // includes memory already collected.
                Console.WriteLine(ReadEveryWay(argument));
                // The child's small heap turns a runaway parse into an out-of-memory failure that the readers give
                // back as null, so what the parse allocated tells a sound null from an exhausted one.
                Console.WriteLine("allocated MB " + (GC.GetTotalAllocatedBytes() >> 20));
                return 0;
            case "json-write":
                Console.WriteLine(WriteShape(argument));
                return 0;
            case "json-node-read":
                Console.WriteLine(ReadNodeShape(argument));
                return 0;
            case "font-size":
                Console.WriteLine(FontSizeProbe.Run(argument));
                return 0;
            case "script-run":
                Console.WriteLine(RunScript(argument));
                return 0;
            case "fuzz":
                // Expects two integers with one space between them, such as "7 1000". A missing or
                // non-numeric part throws and ends the child.
                var parts = argument.Split(' ');
                var report = FormatFuzz.Run(int.Parse(parts[0]), int.Parse(parts[1]));
                Console.WriteLine(report);
                return report.Crashes == 0 && report.WrongResults == 0 ? 0 : 1;
            case "surface-fuzz":
                var counts = argument.Split(' ');
                var surface = Script.ScriptSurfaceFuzz.Run(int.Parse(counts[0]), int.Parse(counts[1]));
                Console.WriteLine(surface);
                return surface.Alive ? 0 : 1;
            case "update-client":
                return Update.UpdateClientProbe.Run(argument);
            case "xml-read":
                Console.WriteLine(XmlTableReader.ParseXml(argument)?.Name.LocalName ?? "null");
                return 0;
            default:
                Console.Error.WriteLine("unknown probe " + args[0]);
                return 2;
        }
    }

    /// <summary>The text through the four JSON entry points, one answer per line: "null" or the text written back.</summary>
    public static string ReadEveryWay(string text)
    {
        // The order of the four calls is the order of the printed lines, so a line's position
        // tells which reader gave it.
        var launcherTree = LauncherJson.ToObject(text);
        var launcherPlain = LauncherJson.Deserialize(text);
        var gameTree = Json.ToObject(text);
        var gamePlain = Json.Deserialize(text);
        return string.Join("\n",
            launcherTree == null ? "null" : LauncherJson.ToJson(launcherTree),
            launcherPlain == null ? "null" : LauncherJson.Serialize(launcherPlain),
            gameTree == null ? "null" : Json.ToJson(gameTree),
            gamePlain == null ? "null" : Json.Serialize(gamePlain));
    }

    public sealed class Linked
    {
        public Linked? next;
    }

    public sealed class Branch
    {
        public List<Branch>? kids;
    }

    /// <summary>Writes a value of the named shape; "refused: ..." when the writer refuses it, else its length.</summary>
    public static string WriteShape(string shape)
    {
        // Only the writer's InvalidOperationException is an expected answer. An unknown shape
        // throws ArgumentException, which passes through, so a misspelt name cannot look like a
        // refusal.
        try
        {
            var text = shape switch
            {
                "deep-list" => Json.Serialize(Nest(100_000)),
                "self-list" => Json.Serialize(SelfList()),
                "self-dictionary" => LauncherJson.Serialize(SelfDictionary()),
                "self-record" => Json.Serialize(SelfRecord()),
                "deep-record" => Json.Serialize(Chain(100_000)),
                "self-node" => Json.ToJson(SelfNode()),
                "self-launcher-node" => LauncherJson.ToJson(SelfLauncherNode()),
                "deep-node" => Json.ToJson(NestNodes(100_000)),
                _ => throw new ArgumentException(shape),
            };
            return "written " + text.Length;
        }
        catch (InvalidOperationException e)
        {
            return "refused: " + e.Message;
        }
    }

    /// <summary>Reads a hand-built node tree of the named shape; "refused: ..." when the reader refuses it.</summary>
    public static string ReadNodeShape(string shape)
    {
        try
        {
            // The mapped shapes print True or False from a type test, so a null from GetT reads as
            // "read False" and not as a refusal.
            var text = shape switch
            {
                "content-self" => ContentSelf().ToInt().ToString(System.Globalization.CultureInfo.InvariantCulture),
                "content-pair" => ContentPair().ToString(),
                "mapped-self" => (Json.GetT(typeof(Linked), LinkedSelfNode()) is Linked).ToString(),
                "mapped-list-self" => (Json.GetT(typeof(Branch), BranchSelfNode()) is Branch).ToString(),
                _ => throw new ArgumentException(shape),
            };
            return "read " + text;
        }
        catch (InvalidOperationException e)
        {
            return "refused: " + e.Message;
        }
    }

    /// <summary>Runs a chunk in a Lua state with every registration list; "ok" and its results, or "error: ...".</summary>
    public static string RunScript(string chunk)
    {
        // Created outside the try, so a script exception while the state is being set up is not
        // reported as the chunk's own error.
        using var scope = new Script.ScriptScope();
        try
        {
            // Null results print as nil, so two nulls give "ok nil nil"; an empty result list
            // leaves "ok " with its trailing space.
            return "ok " + string.Join(" ", scope.Run(chunk).Select(v => v?.ToString() ?? "nil"));
        }
        catch (LuaBinding.LuaScriptException e)
        {
            return "error: " + e.Message;
        }
    }

    /// <summary>
    /// The node holds 5 and is also its own content, so following content from it never reaches a
    /// different node.
    /// </summary>
    private static JsonData ContentSelf()
    {
        var node = new JsonData();
        node.SetValue(5);
        node.content = node;
        return node;
    }

    /// <summary>
    /// A loop of two nodes, a to b and back to a, which a check comparing a node only with its own
    /// content would miss.
    /// </summary>
    private static JsonData ContentPair()
    {
        var a = new JsonData();
        var b = new JsonData { content = a };
        a.content = b;
        return a;
    }

    private static JsonData LinkedSelfNode()
    {
        var node = new JsonData();
        node.SetValue("next", node);
        return node;
    }

    /// <summary>
    /// Here the loop runs through a list: the node's "kids" entry holds a list whose one element is
    /// the node again.
    /// </summary>
    private static JsonData BranchSelfNode()
    {
        var node = new JsonData();
        var kids = new JsonData();
        kids.SetValue(new List<JsonData> { node });
        node.SetValue("kids", kids);
        return node;
    }

    /// <summary>
    /// Depth counts the root, so Nest(3) is [[[]]] and a depth of 1 or less gives one empty list.
    /// The loop keeps the building itself off the call stack.
    /// </summary>
    public static List<object> Nest(int depth)
    {
        var root = new List<object>();
        var current = root;
        for (var i = 1; i < depth; i++)
        {
            var inner = new List<object>();
            current.Add(inner);
            current = inner;
        }

        return root;
    }

    /// <summary>
    /// NestNodes(3) is {"a":{"a":{"v":1}}}: depth counts the objects, and the leaf under "v" comes
    /// on top of it.
    /// </summary>
    public static JsonData NestNodes(int depth)
    {
        var root = new JsonData();
        var current = root;
        for (var i = 1; i < depth; i++)
        {
            var inner = new JsonData();
            current.SetValue("a", inner);
            current = inner;
        }

        var leaf = new JsonData();
        leaf.SetValue(1);
        current.SetValue("v", leaf);
        return root;
    }

    private static List<object> SelfList()
    {
        var list = new List<object> { 1 };
        list.Add(list);
        return list;
    }

    private static Dictionary<string, object> SelfDictionary()
    {
        var map = new Dictionary<string, object> { ["a"] = 1 };
        map["self"] = map;
        return map;
    }

    private static Linked SelfRecord()
    {
        var record = new Linked();
        record.next = record;
        return record;
    }

    /// <summary>
    /// Grows from the tail, each new record becoming the head, so Chain(3) is three records and the
    /// last one's next is null.
    /// </summary>
    private static Linked Chain(int length)
    {
        var head = new Linked();
        for (var i = 1; i < length; i++)
        {
            head = new Linked { next = head };
        }

        return head;
    }

    private static JsonData SelfNode()
    {
        var node = new JsonData();
        node.SetValue("me", node);
        return node;
    }

    /// <summary>
    /// The node's value is a list whose only element is the node, so the loop passes through an
    /// array and not a key.
    /// </summary>
    private static LauncherJsonNode SelfLauncherNode()
    {
        var node = new LauncherJsonNode();
        var list = new List<LauncherJsonNode> { node };
        node.SetValue(list);
        return node;
    }
}
