using System.Collections;
using System.Reflection;
using Engine.Rendering;

namespace Engine.Assets;

/// <summary>
/// Keeps the assets taken from bundles and frees the ones nothing uses any more. "Used" means reachable from a live
/// scene object (a component's fields, and what those hold: a sprite's texture, a material's textures, ...) or held
/// by a bundle that is still loaded. Freeing releases a texture's GPU copy (its pixels stay, so a draw that still
/// comes later uploads it again) and drops the tracker's hold, so the memory goes once the last reference does.
/// </summary>
/// <remarks>
/// So a texture shown by ten images stays until the last of them lets go: unloading its bundle never frees it under
/// them, and <see cref="UnloadUnusedAssets"/> frees it only when none is left. Main thread only.
/// </remarks>
public static class AssetTracker
{
    const int MaxVisited = 4_000_000;

    static readonly HashSet<object> s_orphans = new(ReferenceEqualityComparer.Instance);
    static readonly Dictionary<Type, FieldInfo[]> s_fields = [];

    /// <summary>The textures of unloaded bundles that are still kept because something may use them.</summary>
    public static int orphanCount => s_orphans.Count;

    /// <summary>True when the asset came from a bundle that has been unloaded and has not been freed yet.</summary>
    public static bool IsOrphan(object asset) => s_orphans.Contains(asset);

    /// <summary>
    /// Frees every asset of an unloaded bundle that no live scene object uses (see the type's remarks); gives the
    /// number freed. Assets of loaded bundles are kept.
    /// </summary>
    public static int UnloadUnusedAssets()
    {
        if (s_orphans.Count == 0)
            return 0;
        var used = Reachable();
        var free = s_orphans.Where(a => !used.Contains(a)).ToArray();
        foreach (var asset in free)
        {
            s_orphans.Remove(asset);
            Free(asset);
        }
        return free.Length;
    }

    /// <summary>
    /// Frees one asset (for a sprite: its texture) unless a live scene object still uses it; gives whether it was
    /// freed. An asset of a loaded bundle is released too: the bundle decodes it again when it is asked for next.
    /// </summary>
    public static bool UnloadAsset(object? asset)
    {
        if (asset == null)
            return false;
        var used = Reachable();
        object target = asset is Sprite sprite ? sprite.texture : asset;
        if (used.Contains(target))
            return false;
        foreach (var bundle in AssetBundle.GetAllLoadedAssetBundles())
            bundle.Forget(asset);
        s_orphans.Remove(asset);
        Free(target);
        return true;
    }

    internal static void BundleUnloaded(object[] taken, bool unloadAllLoadedObjects)
    {
        foreach (var asset in taken)
        {
            if (unloadAllLoadedObjects && asset is Prefab prefab)
                EngineObject.DestroyImmediate(prefab);
            // Textures are what holds memory outside the managed heap (their GPU copies); sprites, atlases and
            // materials of a bundle use its textures, so tracking the textures frees them all. The rest is left to
            // the garbage collector.
            else if (asset is Texture2D)
                s_orphans.Add(asset);
        }
        if (unloadAllLoadedObjects)
            UnloadUnusedAssets();
    }

    internal static void ResetForTests() => s_orphans.Clear();

    static void Free(object asset)
    {
        var texture = asset switch
        {
            Texture2D t => t,
            SpriteAtlas atlas => atlas.texture,
            _ => null,
        };
        texture?.GpuOwner?.UnloadTexture(texture);
    }

    /// <summary>Everything reachable through fields from the live scene objects' components.</summary>
    static HashSet<object> Reachable()
    {
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var stack = new Stack<object>();
        foreach (var root in SceneManager.GetAllRootObjects())
            stack.Push(root);
        while (stack.Count > 0 && seen.Count < MaxVisited)
        {
            object current = stack.Pop();
            if (!seen.Add(current))
                continue;
            switch (current)
            {
                case SceneObject obj:
                    if (obj.IsDestroyed)
                        continue;
                    foreach (var component in obj._components)
                        stack.Push(component);
                    foreach (Transform child in obj._transform._children)
                        stack.Push(child.sceneObject);
                    continue;
                case EngineObject dead when dead.IsDestroyed:
                    continue;
                // A render backend lists every texture it uploaded, and a bundle holds what it decoded: neither is a use.
                case string or Delegate or Type or MemberInfo or IRenderBackend or AssetBundle or Task or Thread:
                    continue;
                case IEnumerable items when current is not EngineObject:
                    foreach (var item in items)
                        Push(stack, item);
                    continue;
            }
            foreach (var field in Fields(current.GetType()))
                Push(stack, field.GetValue(current));
        }
        return seen;
    }

    static void Push(Stack<object> stack, object? value)
    {
        if (value == null)
            return;
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || type.IsPointer)
            return;
        stack.Push(value);
    }

    static FieldInfo[] Fields(Type type)
    {
        if (s_fields.TryGetValue(type, out var cached))
            return cached;
        var fields = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                if (ft.IsPrimitive || ft.IsEnum || ft.IsPointer || ft.IsByRefLike || ft == typeof(string) || typeof(Delegate).IsAssignableFrom(ft))
                    continue;
                if (ft.IsValueType && !ft.IsGenericType && ft.Namespace?.StartsWith("Engine", StringComparison.Ordinal) == true)
                    continue; // the engine's math values hold no references
                fields.Add(f);
            }
        }
        return s_fields[type] = fields.ToArray();
    }
}
