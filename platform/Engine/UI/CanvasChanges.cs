namespace Engine.UI;

/// <summary>
/// Counts the changes that can alter what a canvas draws or where a layout puts its children: rect transforms moved
/// or resized, objects and behaviours switched on or off, components added or removed, the hierarchy reordered,
/// meshes, materials, clipping and canvas groups changed, layouts marked dirty. A canvas re-submits the batches of
/// its last draw, and a layout root skips its rebuild, while the count stands where it was.
/// </summary>
internal static class CanvasChanges
{
    /// <summary>Moves on at every change (wrapping is harmless: only equality is asked).</summary>
    internal static int version;

    /// <summary>Records that something changed.</summary>
    internal static void Touch() => version++;
}
