using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>
/// The serialised fields of a component type, found once per type: public instance fields (not marked
/// <see cref="NonSerializedAttribute"/>, not read-only) and non-public ones marked <see cref="SerializeFieldAttribute"/>,
/// declared by the type and its ancestors below the engine's own base types. Only fields of a supported kind count:
/// primitives, strings, enums, the math value types, engine object references, and arrays or lists of those.
/// </summary>
internal static class SerializedFields
{
    private const BindingFlags Declared =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly Dictionary<Type, FieldInfo[]> s_cache = [];
    private static readonly Dictionary<Type, FieldInfo[]> s_assetCache = [];

    private static readonly HashSet<Type> s_mathTypes =
    [
        typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Vector2Int), typeof(Vector3Int), typeof(Quaternion),
        typeof(Color), typeof(Color32), typeof(Rect), typeof(Bounds),
    ];

    public static FieldInfo[] Of(Type type)
    {
        if (s_cache.TryGetValue(type, out FieldInfo[]? fields))
            return fields;
        var list = new List<FieldInfo>();
        var chain = new List<Type>();
        for (Type? t = type; t is not null && !IsEngineBase(t); t = t.BaseType)
            chain.Add(t);
        chain.Reverse();
        foreach (Type t in chain)
        {
            foreach (FieldInfo f in t.GetFields(Declared))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute)))
                    continue;
                bool marked = f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute));
                if (marked && IsSupported(f.FieldType))
                    list.Add(f);
            }
        }
        fields = list.ToArray();
        s_cache[type] = fields;
        return fields;
    }

    private static bool IsEngineBase(Type t) =>
        t == typeof(Behaviour) || t == typeof(Component) || t == typeof(Transform) || t == typeof(EngineObject) || t == typeof(object);

    /// <summary>A value kind that can be serialised: a plain value or an array or list of plain values.</summary>
    public static bool IsSupported(Type type) =>
        IsPlain(type) || (ElementType(type) is { } element && IsPlain(element));

    /// <summary>A primitive, string, enum, math value type or engine object reference.</summary>
    public static bool IsPlain(Type type) =>
        (type.IsPrimitive && type != typeof(IntPtr) && type != typeof(UIntPtr)) || type == typeof(string) || type.IsEnum
        || s_mathTypes.Contains(type) || IsReference(type);

    public static bool IsReference(Type type) =>
        type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type) || type == typeof(Prefab);

    /// <summary>The element type of T[] or List&lt;T&gt;, or null for other types.</summary>
    public static Type? ElementType(Type type)
    {
        if (type.IsArray && type.GetArrayRank() == 1)
            return type.GetElementType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return type.GetGenericArguments()[0];
        return null;
    }

    /// <summary>
    /// Copies every serialised field from one component to another of the same type. Arrays and lists are copied
    /// anew; references to objects and components inside the cloned tree point at their clones.
    /// </summary>
    public static void Copy(Component source, Component target, IReadOnlyDictionary<EngineObject, EngineObject> map)
    {
        foreach (FieldInfo field in Of(source.GetType()))
            field.SetValue(target, CopyValue(field.FieldType, field.GetValue(source), map));
        foreach (FieldInfo field in SharedAssetFieldsOf(source.GetType()))
            field.SetValue(target, field.GetValue(source) is Array array ? array.Clone() : field.GetValue(source));
    }

    /// <summary>
    /// The serialised fields (public, or marked <see cref="SerializeFieldAttribute"/>) that hold a shared asset: a
    /// texture, material, shader, sprite, sprite atlas, font, audio clip or animator controller, or an array of them.
    /// A clone shares the assets with its original (in an array of its own); prefab data does not carry them (assets
    /// come from bundles).
    /// </summary>
    public static FieldInfo[] SharedAssetFieldsOf(Type type)
    {
        if (s_assetCache.TryGetValue(type, out FieldInfo[]? fields))
            return fields;
        var list = new List<FieldInfo>();
        for (Type? t = type; t is not null && !IsEngineBase(t); t = t.BaseType)
        {
            foreach (FieldInfo f in t.GetFields(Declared))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute)))
                    continue;
                if ((f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute)))
                    && (IsSharedAsset(f.FieldType) || f.FieldType.IsArray && IsSharedAsset(f.FieldType.GetElementType()!)))
                    list.Add(f);
            }
        }
        fields = list.ToArray();
        s_assetCache[type] = fields;
        return fields;
    }

    private static bool IsSharedAsset(Type type) =>
        typeof(Rendering.Texture).IsAssignableFrom(type) || type == typeof(Rendering.Material) || type == typeof(Rendering.Shader)
        || type == typeof(Rendering.Sprite) || type == typeof(Rendering.SpriteAtlas) || type == typeof(UI.Font)
        || type == typeof(AudioClip) || type == typeof(RuntimeAnimatorController)
        || type == typeof(Rendering.Mesh);

    private static object? CopyValue(Type type, object? value, IReadOnlyDictionary<EngineObject, EngineObject> map)
    {
        if (value is null)
            return null;
        if (value is EngineObject reference)
            return map.TryGetValue(reference, out EngineObject? clone) ? clone : reference;
        Type? element = ElementType(type);
        if (element is null)
            return value;
        if (type.IsArray)
        {
            var source = (Array)value;
            var copy = Array.CreateInstance(element, source.Length);
            for (int i = 0; i < source.Length; i++)
                copy.SetValue(CopyValue(element, source.GetValue(i), map), i);
            return copy;
        }
        var list = (IList)value;
        var result = (IList)Activator.CreateInstance(type, list.Count)!;
        foreach (object? item in list)
            result.Add(CopyValue(element, item, map));
        return result;
    }

    internal static void ResetForTests()
    {
        s_cache.Clear();
        s_assetCache.Clear();
    }
}
