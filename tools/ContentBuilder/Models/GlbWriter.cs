/*
 * Collects a model piece by piece and serialises it as one .glb byte array. The public Add methods
 * append JSON objects to shared lists and return the new item's index, which callers pass to later
 * calls: a texture into a material, a material into a mesh's slots, a mesh and a parent into a
 * node. Vertex, index and picture bytes go through AddView into one shared binary stream, and
 * accessors describe how to read the geometry there. ToGlb comes last and joins both halves into
 * the header and chunks. Indices mean something only within the writer that gave them out.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.Json.Nodes;
using Engine;

namespace ContentBuilder.Models;

/// <summary>
/// Writes a glTF 2.0 binary file (.glb) from nodes, meshes, materials and PNG pictures authored in the engine's
/// space (left-handed, +y up, front along +z, texture v up). glTF is right-handed with texture v down, so on the way
/// out x is mirrored, every triangle is turned around and v is flipped; a reader that maps glTF back to the engine
/// gets the authored geometry.
/// </summary>
internal sealed class GlbWriter
{
    /// <summary>
    /// Component type and view target codes are fixed by glTF, so they cannot be renumbered.
    /// </summary>
    const int Float = 5126, UnsignedShort = 5123, UnsignedInt = 5125;
    const int ArrayBuffer = 34962, ElementArrayBuffer = 34963;

    /// <summary>
    /// An item's index is its place in its list, and other items store that number, so these lists
    /// may only be appended to; removing or reordering an entry would redirect existing references.
    /// </summary>
    readonly JsonArray _nodes = [], _meshes = [], _materials = [], _textures = [], _images = [];
    readonly JsonArray _accessors = [], _bufferViews = [];
    readonly List<int> _roots = [];
    readonly MemoryStream _bin = new();

    /// <summary>Adds a PNG picture and a texture showing it (linear filtering, repeating); gives the texture's index.</summary>
    public int AddTexture(string name, byte[] png)
    {
        // The picture's view gets no target, because targets are for vertex and index data.
        int view = AddView(png, null);
        _images.Add(new JsonObject { ["name"] = name, ["bufferView"] = view, ["mimeType"] = "image/png" });
        // Sampler 0 is the single sampler that ToGlb writes whenever there are textures.
        _textures.Add(new JsonObject { ["source"] = _images.Count - 1, ["sampler"] = 0 });
        return _textures.Count - 1;
    }

    /// <summary>Adds a material of a base colour, optionally textured; gives its index.</summary>
    public int AddMaterial(string name, Color color, int? texture = null)
    {
        // The metallic factor is written out because glTF takes a missing one as 1, fully metal.
        var pbr = new JsonObject
        {
            ["baseColorFactor"] = new JsonArray(color.r, color.g, color.b, color.a),
            ["metallicFactor"] = 0f,
            ["roughnessFactor"] = 0.8f,
        };
        if (texture is int t)
            pbr["baseColorTexture"] = new JsonObject { ["index"] = t };
        var material = new JsonObject { ["name"] = name, ["pbrMetallicRoughness"] = pbr };
        // glTF ignores alpha in its default opaque mode, so a colour with alpha 0.75 needs
        // blending switched on. Only the base colour decides this; transparent pixels in the
        // texture do not.
        if (color.a < 1f)
            material["alphaMode"] = "BLEND";
        _materials.Add(material);
        return _materials.Count - 1;
    }

    /// <summary>Adds a mesh: one primitive per sub-mesh of <paramref name="mesh"/>, its blend shapes as morph targets.</summary>
    public int AddMesh(MeshData mesh)
    {
        // An empty mesh has no bounds to compute, so it is refused here with its name rather than
        // failing later inside Min.
        if (mesh.Positions.Count == 0)
            throw new ArgumentException($"The mesh \"{mesh.Name}\" has no vertices.", nameof(mesh));
        int position = AddVectors(mesh.Positions.Select(Mirror).ToList(), withBounds: true);
        int normal = AddVectors(mesh.Normals.Select(Mirror).ToList(), withBounds: false);
        int uv = AddUv(mesh.Uv);
        // Offsets are mirrored like positions, since negating x is linear: mirrored base plus
        // mirrored offset equals the mirrored sum. Each shape needs one offset per vertex, in
        // vertex order. Normals get no offsets.
        var targets = mesh.BlendShapes.Select(b => AddVectors(b.Deltas.Select(Mirror).ToList(), withBounds: true)).ToList();
        var primitives = new JsonArray();
        foreach (MeshData.SubMesh sub in mesh.SubMeshes)
        {
            // The primitives share the same vertex accessors and differ in indices and material,
            // so sub-mesh indices count from the start of the whole mesh.
            var primitive = new JsonObject
            {
                ["attributes"] = new JsonObject { ["POSITION"] = position, ["NORMAL"] = normal, ["TEXCOORD_0"] = uv },
                ["indices"] = AddIndices(sub.Triangles, mesh.Positions.Count),
                ["material"] = sub.Material,
            };
            if (targets.Count > 0)
                primitive["targets"] = new JsonArray(targets.Select(t => (JsonNode)new JsonObject { ["POSITION"] = t }).ToArray());
            primitives.Add(primitive);
        }
        var gltfMesh = new JsonObject { ["name"] = mesh.Name, ["primitives"] = primitives };
        if (targets.Count > 0)
        {
            // One weight per target, all 0, so the mesh rests in its authored shape. The names go
            // into extras because glTF targets have no name of their own; their order must match
            // the targets.
            gltfMesh["weights"] = new JsonArray(targets.Select(_ => (JsonNode)0f).ToArray());
            gltfMesh["extras"] = new JsonObject { ["targetNames"] = new JsonArray(mesh.BlendShapes.Select(b => (JsonNode)b.Name).ToArray()) };
        }
        _meshes.Add(gltfMesh);
        return _meshes.Count - 1;
    }

    /// <summary>Adds a node at a local position (and scale) under a parent node, or as a root; gives its index.</summary>
    public int AddNode(string name, int? parent, Vector3 position, int? mesh = null, JsonObject? extras = null, Vector3? scale = null)
    {
        var node = new JsonObject { ["name"] = name };
        // The x offset is negated to match the mirrored vertices. A zero translation is left out,
        // as glTF assumes it.
        if (position != Vector3.zero)
            node["translation"] = new JsonArray(-position.x, position.y, position.z);
        // Scale keeps its signs: mirroring before and after a per-axis scale cancels out.
        if (scale is Vector3 s && s != Vector3.one)
            node["scale"] = new JsonArray(s.x, s.y, s.z);
        if (mesh is int m)
            node["mesh"] = m;
        // A JsonNode can have only one parent, so the same extras object cannot be given to two
        // nodes.
        if (extras is not null)
            node["extras"] = extras;
        _nodes.Add(node);
        int index = _nodes.Count - 1;
        if (parent is int p)
        {
            // The parent must have been added earlier, as its index is looked up at once. Its
            // children array is made with the first child, so leaf nodes carry none.
            var parentNode = (JsonObject)_nodes[p]!;
            if (parentNode["children"] is not JsonArray children)
                parentNode["children"] = children = [];
            children.Add(index);
        }
        else
        {
            _roots.Add(index);
        }
        return index;
    }

    /// <summary>The .glb bytes: the JSON chunk, then the binary chunk.</summary>
    public byte[] ToGlb()
    {
        // The lists are cloned because a JsonNode cannot be attached to a second parent; the
        // writer keeps its own copies. The scene names just the roots, and children are reached
        // through their parents.
        var root = new JsonObject
        {
            ["asset"] = new JsonObject { ["version"] = "2.0", ["generator"] = "RylTeenPatti ContentBuilder" },
            ["scene"] = 0,
            ["scenes"] = new JsonArray(new JsonObject { ["nodes"] = new JsonArray(_roots.Select(r => (JsonNode)r).ToArray()) }),
            ["nodes"] = _nodes.DeepClone(),
        };
        // Empty arrays are not valid in glTF, so unused sections are omitted. A model with just an
        // emitter node ends up with no meshes, accessors or buffer.
        if (_meshes.Count > 0)
            root["meshes"] = _meshes.DeepClone();
        if (_materials.Count > 0)
            root["materials"] = _materials.DeepClone();
        if (_textures.Count > 0)
        {
            root["textures"] = _textures.DeepClone();
            root["images"] = _images.DeepClone();
            root["samplers"] = new JsonArray(new JsonObject { ["magFilter"] = 9729, ["minFilter"] = 9729, ["wrapS"] = 10497, ["wrapT"] = 10497 });
        }
        if (_accessors.Count > 0)
        {
            root["accessors"] = _accessors.DeepClone();
            root["bufferViews"] = _bufferViews.DeepClone();
        }
        // Padding comes before the buffer's byteLength is read, so the JSON and the binary chunk
        // header state the same length.
        Pad(_bin, 0);
        if (_bin.Length > 0)
            root["buffers"] = new JsonArray(new JsonObject { ["byteLength"] = _bin.Length });

        var json = new MemoryStream();
        json.Write(Encoding.UTF8.GetBytes(root.ToJsonString()));
        // The JSON is filled up with spaces, which a parser skips; zero bytes would be invalid
        // there.
        Pad(json, (byte)' ');
        // 12 bytes of file header, then 8 of chunk header before each chunk. With 104 bytes of
        // padded JSON and 36 of binary data: 12 + 8 + 104 + 8 + 36 = 168.
        long total = 12 + 8 + json.Length + (_bin.Length > 0 ? 8 + _bin.Length : 0);
        var output = new MemoryStream((int)total);
        WriteU32(output, 0x46546C67);
        WriteU32(output, 2);
        WriteU32(output, (uint)total);
        WriteU32(output, (uint)json.Length);
        WriteU32(output, 0x4E4F534A);
        json.WriteTo(output);
        if (_bin.Length > 0)
        {
            WriteU32(output, (uint)_bin.Length);
            WriteU32(output, 0x004E4942);
            _bin.WriteTo(output);
        }
        return output.ToArray();
    }

    static Vector3 Mirror(Vector3 v) => new(-v.x, v.y, v.z);

    int AddVectors(List<Vector3> values, bool withBounds)
    {
        var bytes = new byte[values.Count * 12];
        for (int i = 0; i < values.Count; i++)
        {
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(i * 12), values[i].x);
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(i * 12 + 4), values[i].y);
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(i * 12 + 8), values[i].z);
        }
        var accessor = new JsonObject
        {
            ["bufferView"] = AddView(bytes, ArrayBuffer),
            ["componentType"] = Float,
            ["count"] = values.Count,
            ["type"] = "VEC3",
        };
        // glTF requires bounds on position accessors. They are taken from the mirrored values:
        // authored x from -0.1 to 0.3 gives min -0.3 and max 0.1.
        if (withBounds)
        {
            accessor["min"] = new JsonArray(values.Min(v => v.x), values.Min(v => v.y), values.Min(v => v.z));
            accessor["max"] = new JsonArray(values.Max(v => v.x), values.Max(v => v.y), values.Max(v => v.z));
        }
        _accessors.Add(accessor);
        return _accessors.Count - 1;
    }

    int AddUv(List<Vector2> values)
    {
        var bytes = new byte[values.Count * 8];
        for (int i = 0; i < values.Count; i++)
        {
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(i * 8), values[i].x);
            // Flips v to glTF's downward direction: 0.75 becomes 0.25.
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(i * 8 + 4), 1f - values[i].y);
        }
        _accessors.Add(new JsonObject { ["bufferView"] = AddView(bytes, ArrayBuffer), ["componentType"] = Float, ["count"] = values.Count, ["type"] = "VEC2" });
        return _accessors.Count - 1;
    }

    int AddIndices(List<int> triangles, int vertexCount)
    {
        // With at most 65535 vertices the highest index is 65534, which fits 16 bits and leaves
        // out 65535, a value glTF reserves. From 65536 vertices on, indices take 4 bytes.
        bool small = vertexCount <= ushort.MaxValue;
        int size = small ? 2 : 4;
        var bytes = new byte[triangles.Count * size];
        // The list must hold whole triples, as MeshData's methods add them. A triangle (0, 1, 2)
        // is written as (0, 2, 1).
        for (int t = 0; t + 2 < triangles.Count; t += 3)
        {
            // The mirror turns clockwise into counter-clockwise faces: swap two corners to keep the fronts.
            int[] corners = [triangles[t], triangles[t + 2], triangles[t + 1]];
            for (int c = 0; c < 3; c++)
            {
                if (small)
                    BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan((t + c) * 2), (ushort)corners[c]);
                else
                    BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan((t + c) * 4), (uint)corners[c]);
            }
        }
        _accessors.Add(new JsonObject
        {
            ["bufferView"] = AddView(bytes, ElementArrayBuffer),
            ["componentType"] = small ? UnsignedShort : UnsignedInt,
            ["count"] = triangles.Count,
            ["type"] = "SCALAR",
        });
        return _accessors.Count - 1;
    }

    int AddView(byte[] bytes, int? target)
    {
        // Each view starts on a multiple of 4, as float and 32-bit data need. Three 16-bit indices
        // take 6 bytes, so the next view begins 8 bytes after their start. Padding must precede
        // reading the offset, and it stays outside the view's byteLength.
        Pad(_bin, 0);
        var view = new JsonObject { ["buffer"] = 0, ["byteOffset"] = _bin.Length, ["byteLength"] = bytes.Length };
        if (target is int t)
            view["target"] = t;
        _bin.Write(bytes);
        _bufferViews.Add(view);
        return _bufferViews.Count - 1;
    }

    static void Pad(MemoryStream stream, byte fill)
    {
        // Adds 0 to 3 bytes: a length of 5 grows to 8, while 8 stays as it is.
        while (stream.Length % 4 != 0)
            stream.WriteByte(fill);
    }

    static void WriteU32(Stream stream, uint value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(b, value);
        stream.Write(b);
    }
}
