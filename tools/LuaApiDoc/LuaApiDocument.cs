using System.Reflection;
using System.Text;
using LuaBinding;

namespace LuaApiDoc;

/// <summary>
/// The Lua API reference (docs/lua-api.md): every script type the client registers, in path order, each section
/// written by the wrapper generator from the type's binding declaration.
/// </summary>
public static class LuaApiDocument
{
    /// <summary>Where the document lives, from the repository's root.</summary>
    public const string RelativePath = "docs/lua-api.md";

    /// <summary>The command that remakes the document.</summary>
    public const string Command = "dotnet run --project tools/LuaApiDoc";

    /// <summary>The document for the wrappers declared in the assembly (the client's bindings by default).</summary>
    public static string Build(Assembly? bindings = null)
    {
        bindings ??= typeof(Bindings.Lua_OrvOtherCSToLua).Assembly;
        var sections = new List<(string Path, string Text)>();
        foreach (Type type in bindings.GetTypes())
        {
            if (type.GetCustomAttribute<LuaTypeAttribute>() is not { } declaration)
                continue;
            if (type.GetField("LuaApiReference", BindingFlags.Public | BindingFlags.Static)?.GetRawConstantValue() is string text)
                sections.Add((declaration.Path, text.ReplaceLineEndings("\n")));
        }
        sections.Sort((a, b) => string.CompareOrdinal(a.Path, b.Path));

        var sb = new StringBuilder();
        sb.Append("# Lua API reference\n\n");
        sb.Append("What the client registers for scripts, written from the binding declarations by the wrapper generator (remake\n");
        sb.Append("it with `").Append(Command).Append("`; CI checks that it is current). ").Append(sections.Count).Append(" types, by script path.\n\n");
        sb.Append("How to read it: `Path.Name(a: type) → type` is a function called with a dot (`OrvOtherCSToLua.GetNowTime()`);\n");
        sb.Append("`obj:Name(...)` is called on an object with a colon (`go:SetActive(false)`); `obj.name: type` is a property\n");
        sb.Append("(read with `obj.name`, set with `obj.name = value` unless it is read-only). A type that can be created is called\n");
        sb.Append("like a function (`Engine.Vector2(1, 2)`). One line per call shape: a parameter with a default is offered with and\n");
        sb.Append("without it. `integer` parameters take a number (a fraction is cut toward zero); `function(...)` parameters take a Lua\n");
        sb.Append("function, called with the arguments shown; enumerations are integers, their names under the enumeration's path;\n");
        sb.Append("`...name` takes any number of values. A failed call raises a Lua error with the host's message. Members that a\n");
        sb.Append("type inherits are listed under the type named after \"inherits the members of\".\n\n");
        sb.Append("The sample scripts in `content/scripts` use most of them; `docs/add-a-screen.md` walks through adding a screen.\n\n");
        sb.Append("Types:\n\n");
        foreach (var (path, _) in sections)
            sb.Append("- ").Append(path).Append('\n');
        sb.Append('\n');
        foreach (var (_, text) in sections)
            sb.Append(text.TrimEnd('\n')).Append("\n\n");
        return sb.ToString().TrimEnd('\n') + "\n";
    }

    /// <summary>Finds the repository's root: the nearest folder up from <paramref name="start"/> holding RylTeenPatti.slnx.</summary>
    public static string? RepositoryRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "RylTeenPatti.slnx")))
                return dir.FullName;
        }
        return null;
    }
}
