using System.Runtime.CompilerServices;
using Engine;
using Engine.Rendering;

namespace Client.World;

/// <summary>
/// The materials of a piece's model as it was handed out: for each renderer its own material instances (what the
/// face, corner and light operations write to) and the materials it had before (what goes back when the model
/// returns to its pool, so no tint, offset or replaced material stays on a pooled model).
/// </summary>
/// <remarks>
/// A pooled model comes back again and again: the instances made for a renderer the first time are kept with the
/// renderer and handed out again, reset to the values of the materials they were copied from, as long as the
/// renderer still has those materials. So a warm model is taken and given back without making new materials.
/// </remarks>
public sealed class MaterialSnapshot
{
    // For each renderer ever taken: the shared materials it had and the instances made of them.
    private static readonly ConditionalWeakTable<Renderer, Kept> s_kept = new();

    // Renderers met while collecting, reused so collecting allocates nothing once warm.
    private static readonly List<Renderer> s_scratch = [];

    private readonly Dictionary<Renderer, Material?[]> _instances = [];
    private readonly Dictionary<Renderer, Material?[]> _originals = [];

    private sealed class Kept(Material?[] originals, Material?[] instances)
    {
        public readonly Material?[] Originals = originals;
        public readonly Material?[] Instances = instances;
    }

    /// <summary>The renderers of the snapshot with their material instances.</summary>
    public Dictionary<Renderer, Material?[]> Entries => _instances;

    public int Count => _instances.Count;

    /// <summary>
    /// A snapshot of every renderer under the transform on an active object, skipping particle renderers and
    /// objects on "TransparentFX" or "Title".
    /// </summary>
    public static MaterialSnapshot Collect(Transform? transform)
    {
        var snapshot = new MaterialSnapshot();
        snapshot.Take(transform);
        return snapshot;
    }

    /// <summary>Forgets what the snapshot held and takes the renderers under the transform, as <see cref="Collect"/> does.</summary>
    public void Take(Transform? transform)
    {
        Clear();
        if (transform == null)
            return;
        int fx = GameLayers.TransparentFX, title = GameLayers.Title;
        transform.sceneObject.GetComponentsInChildren(false, s_scratch);
        foreach (Renderer renderer in s_scratch)
        {
            if (renderer is ParticleSystemRenderer)
                continue;
            int layer = renderer.sceneObject.layer;
            if (layer == fx || layer == title)
                continue;
            _instances[renderer] = Own(renderer);
        }
        s_scratch.Clear();
    }

    /// <summary>
    /// The renderer's own material instances, remembering first what it had before, so that <see cref="Restore"/>
    /// puts those back. Colour setters and material swaps go through here for renderers outside the snapshot too.
    /// </summary>
    public Material?[] Own(Renderer renderer)
    {
        if (_instances.TryGetValue(renderer, out Material?[]? known))
            return known;
        if (_originals.ContainsKey(renderer))
            return renderer.materials;
        if (s_kept.TryGetValue(renderer, out Kept? kept) && StillHas(renderer, kept.Originals))
        {
            Reset(kept);
            renderer.SetOwnMaterials(kept.Instances);
        }
        else
        {
            kept = new Kept(renderer.sharedMaterials, renderer.materials);
            s_kept.AddOrUpdate(renderer, kept);
        }
        _originals[renderer] = kept.Originals;
        return kept.Instances;
    }

    // Whether the renderer's shared materials are still the ones the kept instances were copied from.
    private static bool StillHas(Renderer renderer, Material?[] originals)
    {
        if (renderer.sharedMaterialCount != originals.Length)
            return false;
        for (int i = 0; i < originals.Length; i++)
        {
            if (!ReferenceEquals(renderer.GetSharedMaterial(i), originals[i]))
                return false;
        }
        return true;
    }

    // Puts every kept instance back to what a fresh copy of its material would be.
    private static void Reset(Kept kept)
    {
        for (int i = 0; i < kept.Originals.Length; i++)
        {
            if (kept.Originals[i] is not { } original || kept.Instances[i] is not { } instance)
                continue;
            instance.shader = original.shader;
            instance.renderQueue = original.renderQueue == original.shader.renderQueue ? -1 : original.renderQueue;
            instance.hideFlags = original.hideFlags;
            instance.CopyPropertiesFromMaterial(original);
        }
    }

    /// <summary>Remembers the renderer's materials before they are replaced (a material swap).</summary>
    public void Remember(Renderer renderer) => _originals.TryAdd(renderer, renderer.sharedMaterials);

    /// <summary>Gives every renderer that still exists the materials it had when it was first taken.</summary>
    public void Restore()
    {
        foreach ((Renderer renderer, Material?[] materials) in _originals)
        {
            if (EngineObject.IsAlive(renderer))
                renderer.SetSharedMaterials(materials);
        }
    }

    public void Clear()
    {
        _instances.Clear();
        _originals.Clear();
    }
}
