using Engine.Rendering;
using SharpGLTF.Schema2;
using GltfMaterial = SharpGLTF.Schema2.Material;
using GltfMesh = SharpGLTF.Schema2.Mesh;
using Material = Engine.Rendering.Material;
using Mesh = Engine.Rendering.Mesh;
using PrimitiveType = SharpGLTF.Schema2.PrimitiveType;

namespace Engine.Models;

/// <summary>
/// Reads glTF 2.0 models (.gltf with its side files or embedded buffers, and .glb) into engine data: a template tree
/// of scene objects (one per node, named after it, with its local pose), meshes on mesh filters and mesh renderers
/// (skinned mesh renderers for meshes with morph targets, which become blend shapes), and materials with the base
/// colour and texture. Nothing needs a GPU: the window uploads the meshes when it first draws them.
/// </summary>
/// <remarks>
/// glTF is right-handed and the engine is left-handed, both with +Y up and the model's front along +Z: x is mirrored
/// (positions, normals, offsets, rotations) and triangle winding turned around, so a model keeps its front, its up
/// and its shape. Texture v runs down in glTF and up in the engine. A .glb read from bytes also gets the components its
/// nodes' extras describe (<see cref="ModelExtras"/>). Primitives of a mesh become the sub-meshes of one
/// engine mesh, each with its own material. Skins, animations, cameras and lights are not read. A file that cannot be
/// read gives null and a logged error.
/// </remarks>
public static class GltfModel
{
    /// <summary>The largest model file read (bigger ones are refused before reading).</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    /// <summary>The shader models' materials draw with (lit, textured, tinted by "_Color").</summary>
    public const string LitShaderName = "Diffuse";

    /// <summary>The shader of materials marked unlit in the file.</summary>
    public const string UnlitShaderName = "Unlit/Texture";

    /// <summary>Reads a .gltf or .glb file (side files beside it), or returns null with a logged error.</summary>
    public static Prefab? Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string name = Path.GetFileNameWithoutExtension(path);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                EngineLog.LogError($"Cannot load the model \"{path}\": the file does not exist");
                return null;
            }
            if (info.Length > MaxFileBytes)
            {
                EngineLog.LogError($"Cannot load the model \"{path}\": {info.Length} bytes is more than {MaxFileBytes}");
                return null;
            }
            ModelRoot root = ModelRoot.Load(path, Settings());
            return Convert(root, name);
        }
        catch (Exception e)
        {
            EngineLog.LogError($"Cannot load the model \"{path}\": {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Reads a model from bytes (a .glb, or .gltf text whose side files <paramref name="sideFile"/> gives by their
    /// relative name; embedded base64 buffers need none), or returns null with a logged error.
    /// </summary>
    public static Prefab? Load(byte[] data, string name, Func<string, byte[]?>? sideFile = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(name);
        try
        {
            if (data.Length > MaxFileBytes)
            {
                EngineLog.LogError($"Cannot load the model \"{name}\": {data.Length} bytes is more than {MaxFileBytes}");
                return null;
            }
            const string main = "model.gltf";
            ReadContext context = ReadContext.Create(file =>
            {
                if (file == main)
                    return new ArraySegment<byte>(data);
                if (Path.IsPathRooted(file) || file.Split('/', '\\').Contains(".."))
                    throw new InvalidDataException($"the side file \"{file}\" is outside the model's folder");
                byte[] bytes = sideFile?.Invoke(file) ?? throw new FileNotFoundException($"the side file \"{file}\" is missing");
                return new ArraySegment<byte>(bytes);
            });
            context.Validation = SharpGLTF.Validation.ValidationMode.TryFix;
            ModelRoot root = context.ReadSchema2(main);
            Prefab prefab = Convert(root, name);
            // The parts glTF has no words for (text meshes, sprite renderers) travel in the nodes' extras.
            if (IsGlb(data))
                ModelExtras.Apply(prefab.root, data);
            return prefab;
        }
        catch (Exception e)
        {
            EngineLog.LogError($"Cannot load the model \"{name}\": {e.Message}");
            return null;
        }
    }

    static bool IsGlb(byte[] data) => data.Length >= 4 && data[0] == (byte)'g' && data[1] == (byte)'l' && data[2] == (byte)'T' && data[3] == (byte)'F';

    static ReadSettings Settings() => new() { Validation = SharpGLTF.Validation.ValidationMode.TryFix };

    static Prefab Convert(ModelRoot model, string name)
    {
        var prefab = new Prefab(name);
        var materials = new Dictionary<GltfMaterial, Material>();
        var textures = new Dictionary<SharpGLTF.Schema2.Texture, Texture2D?>();
        var meshes = new Dictionary<GltfMesh, (Mesh mesh, Material?[] materials)>();
        SharpGLTF.Schema2.Scene? scene = model.DefaultScene ?? model.LogicalScenes.FirstOrDefault();
        if (scene is null)
        {
            EngineLog.LogWarning($"The model \"{name}\" has no scene; it is empty");
            return prefab;
        }
        foreach (Node node in scene.VisualChildren)
            AddNode(node, prefab.root.transform, materials, textures, meshes, 0);
        return prefab;
    }

    const int MaxDepth = 256;

    static void AddNode(Node node, Transform parent, Dictionary<GltfMaterial, Material> materials,
        Dictionary<SharpGLTF.Schema2.Texture, Texture2D?> textures, Dictionary<GltfMesh, (Mesh, Material?[])> meshes, int depth)
    {
        if (depth > MaxDepth)
        {
            EngineLog.LogError($"Model node \"{node.Name}\" is nested deeper than {MaxDepth}; the rest is left out");
            return;
        }
        var obj = new SceneObject(string.IsNullOrEmpty(node.Name) ? "node" + node.LogicalIndex : node.Name, parent);
        var pose = node.LocalTransform;
        System.Numerics.Vector3 t = pose.Translation, s = pose.Scale;
        System.Numerics.Quaternion r = pose.Rotation;
        obj.transform.localPosition = new Vector3(-t.X, t.Y, t.Z);
        obj.transform.localRotation = new Quaternion(r.X, -r.Y, -r.Z, r.W);
        obj.transform.localScale = new Vector3(s.X, s.Y, s.Z);
        if (node.Mesh is { } gltfMesh)
        {
            if (!meshes.TryGetValue(gltfMesh, out var converted))
            {
                converted = ConvertMesh(gltfMesh, materials, textures);
                meshes[gltfMesh] = converted;
            }
            (Mesh mesh, Material?[] meshMaterials) = converted;
            if (mesh.blendShapeCount > 0)
            {
                var skinned = obj.AddComponent<SkinnedMeshRenderer>();
                skinned.sharedMesh = mesh;
                skinned.sharedMaterials = meshMaterials;
                IReadOnlyList<float> weights = node.MorphWeights ?? gltfMesh.MorphWeights;
                for (int i = 0; weights is not null && i < weights.Count && i < mesh.blendShapeCount; i++)
                {
                    if (weights[i] != 0f)
                        skinned.SetBlendShapeWeight(i, weights[i] * 100f);
                }
            }
            else
            {
                obj.AddComponent<MeshFilter>().sharedMesh = mesh;
                obj.AddComponent<MeshRenderer>().sharedMaterials = meshMaterials;
            }
        }
        foreach (Node child in node.VisualChildren)
            AddNode(child, obj.transform, materials, textures, meshes, depth + 1);
    }

    static (Mesh, Material?[]) ConvertMesh(GltfMesh source, Dictionary<GltfMaterial, Material> materials, Dictionary<SharpGLTF.Schema2.Texture, Texture2D?> textures)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var uv2 = new List<Vector2>();
        var colors = new List<Color>();
        var subMeshes = new List<int[]>();
        var subMaterials = new List<Material?>();
        int targets = source.Primitives.Count == 0 ? 0 : source.Primitives.Min(p => p.MorphTargetsCount);
        var shapeDeltas = new List<Vector3>[targets];
        var shapeNormals = new List<Vector3>[targets];
        for (int i = 0; i < targets; i++)
        {
            shapeDeltas[i] = [];
            shapeNormals[i] = [];
        }
        bool anyNormals = false, anyUv = false, anyUv2 = false, anyColors = false;
        foreach (MeshPrimitive primitive in source.Primitives)
        {
            if (primitive.DrawPrimitiveType is not (PrimitiveType.TRIANGLES or PrimitiveType.TRIANGLE_STRIP or PrimitiveType.TRIANGLE_FAN))
            {
                EngineLog.LogWarning($"Mesh \"{source.Name}\": a {primitive.DrawPrimitiveType} primitive is not drawn");
                continue;
            }
            Accessor? position = primitive.GetVertexAccessor("POSITION");
            if (position is null)
                continue;
            int start = positions.Count;
            var p = position.AsVector3Array();
            int count = p.Count;
            foreach (System.Numerics.Vector3 v in p)
                positions.Add(new Vector3(-v.X, v.Y, v.Z));
            anyNormals |= Append(primitive.GetVertexAccessor("NORMAL")?.AsVector3Array(), count, normals, v => new Vector3(-v.X, v.Y, v.Z));
            anyUv |= Append(primitive.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array(), count, uv, v => new Vector2(v.X, 1f - v.Y));
            anyUv2 |= Append(primitive.GetVertexAccessor("TEXCOORD_1")?.AsVector2Array(), count, uv2, v => new Vector2(v.X, 1f - v.Y));
            anyColors |= Append(ColorsOf(primitive.GetVertexAccessor("COLOR_0")), count, colors, v => new Color(v.X, v.Y, v.Z, v.W));
            for (int t = 0; t < targets; t++)
            {
                IReadOnlyDictionary<string, Accessor> target = primitive.GetMorphTargetAccessors(t);
                Append(target.TryGetValue("POSITION", out Accessor? dp) ? dp.AsVector3Array() : null, count, shapeDeltas[t], v => new Vector3(-v.X, v.Y, v.Z));
                Append(target.TryGetValue("NORMAL", out Accessor? dn) ? dn.AsVector3Array() : null, count, shapeNormals[t], v => new Vector3(-v.X, v.Y, v.Z));
            }
            var triangles = new List<int>();
            foreach ((int a, int b, int c) in primitive.GetTriangleIndices())
            {
                if ((uint)a >= (uint)count || (uint)b >= (uint)count || (uint)c >= (uint)count)
                {
                    EngineLog.LogError($"Mesh \"{source.Name}\": a triangle index is outside its {count} vertices; the triangle is left out");
                    continue;
                }
                // Mirrored along x, so the winding turns around to keep the faces' front.
                triangles.Add(start + a);
                triangles.Add(start + c);
                triangles.Add(start + b);
            }
            subMeshes.Add([.. triangles]);
            subMaterials.Add(primitive.Material is { } m ? MaterialOf(m, materials, textures) : null);
        }
        var mesh = new Mesh { name = string.IsNullOrEmpty(source.Name) ? "mesh" + source.LogicalIndex : source.Name };
        mesh.vertices = [.. positions];
        if (anyNormals)
            mesh.normals = [.. normals];
        if (anyUv)
            mesh.uv = [.. uv];
        if (anyUv2)
            mesh.uv2 = [.. uv2];
        if (anyColors)
            mesh.colors = [.. colors];
        mesh.subMeshCount = Math.Max(1, subMeshes.Count);
        for (int i = 0; i < subMeshes.Count; i++)
            mesh.SetTriangles(subMeshes[i], i, false);
        mesh.RecalculateBounds();
        if (!anyNormals)
            mesh.RecalculateNormals();
        string[] names = TargetNames(source, targets);
        for (int t = 0; t < targets; t++)
            mesh.AddBlendShapeFrame(names[t], 100f, [.. shapeDeltas[t]], [.. shapeNormals[t]], null);
        return (mesh, [.. subMaterials]);
    }

    // Fills the list with the converted values, or with defaults when the primitive has none, so every per-vertex
    // list stays one entry per vertex across primitives. True when the primitive had the values.
    static bool Append<TIn, TOut>(IList<TIn>? values, int count, List<TOut> into, Func<TIn, TOut> convert)
    {
        if (values is null || values.Count != count)
        {
            for (int i = 0; i < count; i++)
                into.Add(default!);
            return false;
        }
        foreach (TIn v in values)
            into.Add(convert(v));
        return true;
    }

    static IList<System.Numerics.Vector4>? ColorsOf(Accessor? accessor)
    {
        if (accessor is null)
            return null;
        if (accessor.Dimensions == SharpGLTF.Schema2.DimensionType.VEC3)
            return accessor.AsVector3Array().Select(v => new System.Numerics.Vector4(v, 1f)).ToList();
        return accessor.AsVector4Array();
    }

    // Blend shape names from the mesh's "targetNames" extra, the usual place exporters write them; "shapeN" otherwise.
    static string[] TargetNames(GltfMesh mesh, int count)
    {
        var names = new string[count];
        for (int i = 0; i < count; i++)
            names[i] = "shape" + i;
        try
        {
            if (mesh.Extras?["targetNames"] is System.Text.Json.Nodes.JsonArray array)
            {
                for (int i = 0; i < count && i < array.Count; i++)
                {
                    if (array[i]?.GetValueKind() == System.Text.Json.JsonValueKind.String)
                        names[i] = array[i]!.GetValue<string>();
                }
            }
        }
        catch (InvalidOperationException)
        {
            // Extras of another shape keep the default names.
        }
        return names;
    }

    static Material MaterialOf(GltfMaterial source, Dictionary<GltfMaterial, Material> materials, Dictionary<SharpGLTF.Schema2.Texture, Texture2D?> textures)
    {
        if (materials.TryGetValue(source, out Material? done))
            return done;
        string shaderName = source.Unlit ? UnlitShaderName : LitShaderName;
        var material = new Material(Shader.Find(shaderName) ?? Shader.Register(shaderName))
        {
            name = string.IsNullOrEmpty(source.Name) ? "material" + source.LogicalIndex : source.Name,
        };
        MaterialChannel? baseColor = source.FindChannel("BaseColor");
        if (baseColor is { } channel)
        {
            System.Numerics.Vector4 c = channel.Color;
            material.color = new Color(c.X, c.Y, c.Z, c.W);
            if (channel.Texture is { } texture)
            {
                if (!textures.TryGetValue(texture, out Texture2D? picture))
                {
                    picture = TextureOf(texture);
                    textures[texture] = picture;
                }
                material.mainTexture = picture;
            }
        }
        if (source.Alpha == AlphaMode.BLEND)
            material.renderQueue = 3000;
        materials[source] = material;
        return material;
    }

    static Texture2D? TextureOf(SharpGLTF.Schema2.Texture texture)
    {
        Image? image = texture.PrimaryImage;
        if (image is null)
            return null;
        Texture2D? picture = Texture2D.FromImageBytes(image.Content.Content.Span);
        if (picture is not null)
            picture.name = string.IsNullOrEmpty(image.Name) ? "texture" + image.LogicalIndex : image.Name;
        return picture;
    }
}
