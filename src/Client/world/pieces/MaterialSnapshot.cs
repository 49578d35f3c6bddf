using Engine;
using Engine.Rendering;

namespace Client.World;

/// <summary>
/// The materials of a piece's model as it was handed out: for each renderer its own material instances (what the
/// face, corner and light operations write to) and the materials it had before (what goes back when the model
/// returns to its pool, so no tint, offset or replaced material stays on a pooled model).
/// </summary>
public sealed class MaterialSnapshot
{
    private readonly Dictionary<Renderer, Material?[]> _instances = [];
    private readonly Dictionary<Renderer, Material?[]> _originals = [];

    /// <summary>The renderers of the snapshot with their material instances.</summary>
    public IReadOnlyDictionary<Renderer, Material?[]> Entries => _instances;

    public int Count => _instances.Count;

    /// <summary>
    /// A snapshot of every renderer under the transform on an active object, skipping particle renderers and
    /// objects on "TransparentFX" or "Title".
    /// </summary>
    public static MaterialSnapshot Collect(Transform? transform)
    {
        var snapshot = new MaterialSnapshot();
        if (transform == null)
            return snapshot;
        int fx = GameLayers.TransparentFX, title = GameLayers.Title;
        foreach (Renderer renderer in transform.GetComponentsInChildren<Renderer>())
        {
            if (renderer is ParticleSystemRenderer)
                continue;
            int layer = renderer.sceneObject.layer;
            if (layer == fx || layer == title)
                continue;
            snapshot._instances[renderer] = snapshot.Own(renderer);
        }
        return snapshot;
    }

    /// <summary>
    /// The renderer's own material instances, remembering first what it had before, so that <see cref="Restore"/>
    /// puts those back. Colour setters and material swaps go through here for renderers outside the snapshot too.
    /// </summary>
    public Material?[] Own(Renderer renderer)
    {
        if (_instances.TryGetValue(renderer, out Material?[]? known))
            return known;
        _originals.TryAdd(renderer, renderer.sharedMaterials);
        return renderer.materials;
    }

    /// <summary>Remembers the renderer's materials before they are replaced (a material swap).</summary>
    public void Remember(Renderer renderer) => _originals.TryAdd(renderer, renderer.sharedMaterials);

    /// <summary>Gives every renderer that still exists the materials it had when it was first taken.</summary>
    public void Restore()
    {
        foreach ((Renderer renderer, Material?[] materials) in _originals)
        {
            if (EngineObject.IsAlive(renderer))
                renderer.sharedMaterials = materials;
        }
    }

    public void Clear()
    {
        _instances.Clear();
        _originals.Clear();
    }
}
