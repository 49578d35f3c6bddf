using Engine;

namespace Client.App;

/// <summary>The debug lines drawn by the overlays, kept for the frame (the engine has no line drawing of its own yet).</summary>
internal static class DebugLines
{
    private static readonly List<(Vector3 from, Vector3 to)> s_lines = [];

    public static IReadOnlyList<(Vector3 from, Vector3 to)> Lines => s_lines;

    public static void Add(Vector3 from, Vector3 to) => s_lines.Add((from, to));

    public static void Clear() => s_lines.Clear();
}
