using LuaApiDoc;

// Writes docs/lua-api.md from the client's binding declarations; with --check, only says whether it is current
// (exit 1 when it is not), which CI runs.
bool check = args.Contains("--check");
string? root = LuaApiDocument.RepositoryRoot(Directory.GetCurrentDirectory()) ?? LuaApiDocument.RepositoryRoot(AppContext.BaseDirectory);
if (root == null || args.Any(a => a != "--check"))
{
    Console.Error.WriteLine("usage: LuaApiDoc [--check]   (run inside the repository: " + LuaApiDocument.Command + ")");
    return 2;
}
string path = Path.Combine(root, LuaApiDocument.RelativePath);
string text = LuaApiDocument.Build();
string current = File.Exists(path) ? File.ReadAllText(path).ReplaceLineEndings("\n") : "";
if (check)
{
    if (current == text)
    {
        Console.WriteLine($"{LuaApiDocument.RelativePath} is current");
        return 0;
    }
    Console.Error.WriteLine($"{LuaApiDocument.RelativePath} is not current with the binding declarations: run {LuaApiDocument.Command} and commit it");
    return 1;
}
Directory.CreateDirectory(Path.GetDirectoryName(path)!);
File.WriteAllText(path, text);
Console.WriteLine($"wrote {LuaApiDocument.RelativePath}");
return 0;
