/*
 * Parses the two folder options, runs the build and exits with 0, with 1 if it reported errors, or
 * with 2 for bad arguments.
 */
using ContentBuilder;

// Builds the client's content: ContentBuilder --content <content folder> --out <output folder>
string? content = null, output = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // With no value after it, "--content" fails this guard and is reported as unknown.
        case "--content" when i + 1 < args.Length:
            content = args[++i];
            break;
        case "--out" when i + 1 < args.Length:
            output = args[++i];
            break;
        default:
            Console.Error.WriteLine($"ContentBuilder: unknown argument \"{args[i]}\"");
            return 2;
    }
}
if (content == null || output == null)
{
    Console.Error.WriteLine("usage: ContentBuilder --content <content folder> --out <output folder>");
    return 2;
}
// Drops engine log messages; SkeletonSource.Add swaps in its own sink to collect errors, then
// restores this one.
Engine.EngineLog.Sink = (_, _) => { };
var result = ContentBuild.Run(content, output, log: Console.Out);
foreach (var error in result.Errors)
    Console.Error.WriteLine("ContentBuilder: error: " + error);
return result.Errors.Count == 0 ? 0 : 1;
