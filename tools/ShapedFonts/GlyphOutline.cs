/*
 * Collects a glyph's contours by letting the native library walk the outline and call back into
 * static methods here. Of passes a handle to a fresh Collector as the draw data, and each callback
 * turns that handle back into the object and appends points to it. Curves are reduced to line
 * points on the way, so callers see only polygons. The callback table is shared by all calls,
 * while the points belong to a single call.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace ShapedFonts;

/// <summary>
/// Reads a glyph's outline from the shaping engine's font as flattened closed polygons, in font units (y up).
/// The managed wrapper has no drawing calls, so the native draw functions are bound here directly.
/// </summary>
internal static unsafe class GlyphOutline
{
    const string Lib = "libHarfBuzzSharp";
    /// <summary>
    /// Each curve becomes this many lines whatever its size; raising it gives smoother large glyphs
    /// at the cost of more edges to rasterise.
    /// </summary>
    const int CurveSteps = 8;

    [DllImport(Lib)] static extern nint hb_draw_funcs_create();
    [DllImport(Lib)] static extern void hb_draw_funcs_make_immutable(nint funcs);
    [DllImport(Lib)] static extern void hb_draw_funcs_set_move_to_func(nint funcs, delegate* unmanaged[Cdecl]<nint, nint, nint, float, float, nint, void> f, nint user, nint destroy);
    [DllImport(Lib)] static extern void hb_draw_funcs_set_line_to_func(nint funcs, delegate* unmanaged[Cdecl]<nint, nint, nint, float, float, nint, void> f, nint user, nint destroy);
    [DllImport(Lib)] static extern void hb_draw_funcs_set_quadratic_to_func(nint funcs, delegate* unmanaged[Cdecl]<nint, nint, nint, float, float, float, float, nint, void> f, nint user, nint destroy);
    [DllImport(Lib)] static extern void hb_draw_funcs_set_cubic_to_func(nint funcs, delegate* unmanaged[Cdecl]<nint, nint, nint, float, float, float, float, float, float, nint, void> f, nint user, nint destroy);
    [DllImport(Lib)] static extern void hb_draw_funcs_set_close_path_func(nint funcs, delegate* unmanaged[Cdecl]<nint, nint, nint, nint, void> f, nint user, nint destroy);
    [DllImport(Lib)] static extern void hb_font_draw_glyph(nint font, uint glyph, nint funcs, nint drawData);

    /// <summary>
    /// Built once when the type is initialised and kept for the life of the process; it holds no
    /// per-glyph state, so every draw can reuse it.
    /// </summary>
    static readonly nint funcs = CreateFuncs();

    sealed class Collector
    {
        public readonly List<List<(float X, float Y)>> Contours = new();
        /// <summary>
        /// Null between contours, which tells LineTo that it must open a new one.
        /// </summary>
        public List<(float X, float Y)>? Current;
        public (float X, float Y) Pen;

        public void LineTo(float x, float y)
        {
            // A line that arrives after a close, without a move, starts its contour at the pen.
            Current ??= StartAt(Pen);
            Current.Add((x, y));
            Pen = (x, y);
        }

        public List<(float X, float Y)> StartAt((float X, float Y) p)
        {
            // The list is stored in Contours right away, so points added later through Current
            // need no final commit step.
            var c = new List<(float X, float Y)> { p };
            Contours.Add(c);
            return c;
        }
    }

    static nint CreateFuncs()
    {
        nint f = hb_draw_funcs_create();
        // The callbacks are static unmanaged entry points, so no delegate has to be kept alive for
        // the native side; the zeros mean no user data and no destroy callback.
        hb_draw_funcs_set_move_to_func(f, &MoveTo, 0, 0);
        hb_draw_funcs_set_line_to_func(f, &LineTo, 0, 0);
        hb_draw_funcs_set_quadratic_to_func(f, &QuadTo, 0, 0);
        hb_draw_funcs_set_cubic_to_func(f, &CubicTo, 0, 0);
        hb_draw_funcs_set_close_path_func(f, &Close, 0, 0);
        hb_draw_funcs_make_immutable(f);
        return f;
    }

    /// <summary>The glyph's closed contours, curves flattened into short lines.</summary>
    public static List<List<(float X, float Y)>> Of(HarfBuzzSharp.Font font, uint glyph)
    {
        var collector = new Collector();
        // The handle keeps the collector reachable and gives native code a stable value to carry
        // while the garbage collector may move the object. The callbacks run only during the draw
        // call, so it can be freed as soon as that returns. A glyph without an outline yields an
        // empty list.
        var handle = GCHandle.Alloc(collector);
        try
        {
            hb_font_draw_glyph(font.Handle, glyph, funcs, GCHandle.ToIntPtr(handle));
        }
        finally
        {
            handle.Free();
        }
        return collector.Contours;
    }

    static Collector From(nint data) => (Collector)GCHandle.FromIntPtr(data).Target!;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void MoveTo(nint funcs, nint data, nint state, float x, float y, nint user)
    {
        var c = From(data);
        c.Pen = (x, y);
        c.Current = c.StartAt((x, y));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void LineTo(nint funcs, nint data, nint state, float x, float y, nint user) => From(data).LineTo(x, y);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void QuadTo(nint funcs, nint data, nint state, float cx, float cy, float x, float y, nint user)
    {
        var c = From(data);
        // The start point must be copied before the loop, because each LineTo moves the pen.
        var (px, py) = c.Pen;
        for (int i = 1; i <= CurveSteps; i++)
        {
            // Starts at step 1 since the start point is already in the contour; at the last step t
            // is 1 and u is 0, so the curve ends exactly on (x, y).
            float t = i / (float)CurveSteps, u = 1 - t;
            c.LineTo(u * u * px + 2 * u * t * cx + t * t * x, u * u * py + 2 * u * t * cy + t * t * y);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void CubicTo(nint funcs, nint data, nint state, float c1x, float c1y, float c2x, float c2y, float x, float y, nint user)
    {
        var c = From(data);
        var (px, py) = c.Pen;
        for (int i = 1; i <= CurveSteps; i++)
        {
            float t = i / (float)CurveSteps, u = 1 - t;
            // The four weights add up to 1; halfway, at t = 0.5, they are 0.125, 0.375, 0.375 and
            // 0.125.
            float a = u * u * u, b = 3 * u * u * t, d = 3 * u * t * t, e = t * t * t;
            c.LineTo(a * px + b * c1x + d * c2x + e * x, a * py + b * c1y + d * c2y + e * y);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Close(nint funcs, nint data, nint state, nint user)
    {
        var c = From(data);
        // The pen returns to the contour's first point, but that point is not added again: the
        // polygon is closed implicitly, and the rasterizer joins the last point to the first.
        if (c.Current is { Count: > 0 } contour)
            c.Pen = contour[0];
        c.Current = null;
    }
}
