using System.Diagnostics;

namespace Engine.Rendering;

/// <summary>
/// Where a world pass's time goes, summed over the passes since the last <see cref="Reset"/>, for measuring the
/// draw submission: culling, sorting, the start of the pass (its clears, and on a GPU that draws later the wait for
/// earlier drawing the clear or Raylib's pending batch needs), the opaque and transparent sends, the projectors'
/// passes, and inside the backend the GPU uploads, per-draw state, uniform uploads and the draw calls. Off unless
/// <see cref="Enabled"/>; then each part reads the stopwatch twice.
/// </summary>
internal static class WorldTimings
{
    /// <summary>Whether the parts are timed.</summary>
    public static bool Enabled;

    /// <summary>Stopwatch ticks per part.</summary>
    public static long Cull, Sort, Begin, Opaque, Projectors, Transparent, Upload, State, Uniforms, Draws;

    /// <summary>World passes, items gathered, GL draw calls sent and vertices they drew.</summary>
    public static int Passes, Items, DrawCalls;

    /// <summary>Vertices the draw calls sent (each instance's counted).</summary>
    public static long Vertices;

    /// <summary>Now, when timing (0 otherwise).</summary>
    public static long Start() => Enabled ? Stopwatch.GetTimestamp() : 0;

    /// <summary>Adds the time since <paramref name="start"/> to a part and gives now, when timing.</summary>
    public static long Lap(ref long part, long start)
    {
        if (!Enabled)
            return 0;
        long now = Stopwatch.GetTimestamp();
        part += now - start;
        return now;
    }

    /// <summary>Milliseconds of a part, per frame over <paramref name="frames"/>.</summary>
    public static double Ms(long ticks, int frames) => ticks * 1000.0 / Stopwatch.Frequency / Math.Max(1, frames);

    /// <summary>Clears every part.</summary>
    public static void Reset()
    {
        Cull = Sort = Begin = Opaque = Projectors = Transparent = Upload = State = Uniforms = Draws = 0;
        Passes = Items = DrawCalls = 0;
        Vertices = 0;
    }

    /// <summary>One line of every part per frame over <paramref name="frames"/>.</summary>
    public static string Describe(int frames) =>
        $"cull {Ms(Cull, frames):F2}, sort {Ms(Sort, frames):F2}, begin {Ms(Begin, frames):F2}, opaque {Ms(Opaque, frames):F2}, projectors {Ms(Projectors, frames):F2}, " +
        $"transparent {Ms(Transparent, frames):F2} ms (inside the sends: uploads {Ms(Upload, frames):F2}, state {Ms(State, frames):F2}, " +
        $"uniforms {Ms(Uniforms, frames):F2}, draw calls {Ms(Draws, frames):F2} ms); " +
        $"{Passes / (double)Math.Max(1, frames):F1} passes, {Items / (double)Math.Max(1, frames):F0} items, {DrawCalls / (double)Math.Max(1, frames):F0} GL draws and {Vertices / Math.Max(1, frames)} vertices a frame";
}
