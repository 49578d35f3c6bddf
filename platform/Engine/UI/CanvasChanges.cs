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

    /// <summary>
    /// Moves on only when the scene's make-up changes: objects made, moved to another parent, reordered, switched
    /// on or off or destroyed, components added, removed, enabled or disabled, scenes loaded or unloaded. The scene's
    /// list of drawables is kept while it stands.
    /// </summary>
    internal static int structureVersion;

    /// <summary>Records that something changed.</summary>
    internal static void Touch() => version++;

    /// <summary>Stores a drawing setting, recording a change when the value differs from the stored one.</summary>
    internal static void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
            version++;
        field = value;
    }

    /// <summary>Records that the scene's make-up changed (which is a change of everything).</summary>
    internal static void TouchStructure()
    {
        structureVersion++;
        version++;
    }
}
