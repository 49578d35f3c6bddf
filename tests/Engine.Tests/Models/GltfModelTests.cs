/*
 * Tests GltfModel.Load from bytes and from a path: what a good model turns into, and that a bad
 * one yields null and a logged error instead of an exception. The input comes from GltfFixture,
 * either whole or damaged in the JSON or in the decoded buffer. Errors, from the base class,
 * collects the logged messages, so good cases expect it to be empty and bad cases look for their
 * line in it. Tests that touch the disk work in a temporary folder made in the constructor and
 * deleted in Dispose.
 */
using System.Text;
using System.Text.Json.Nodes;
using Engine.Models;
using Engine.Rendering;

namespace Engine.Tests.Models;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection("Engine")]
public sealed class GltfModelTests : EngineTestBase
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the random name gives each one its own
    /// folder.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "gltf-" + Guid.NewGuid().ToString("N"));

    public GltfModelTests() => Directory.CreateDirectory(_folder);

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(_folder, true);
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).magnitude < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void AModelBecomesATreeOfObjectsWithMeshesMaterialsAndBlendShapes()
    {
        // The second argument names the root object. The scene's own nodes hang below it, so
        // "desk" is a child and not the root.
        Prefab model = GltfModel.Load(GltfFixture.Bytes(), "table")!;
        Assert.Empty(Errors);
        Assert.Equal("table", model.root.name);
        Transform desk = model.root.transform.Find("desk")!;
        Transform top = desk.Find("top")!;
        Assert.NotNull(top.Find("leg"));
        Assert.Equal(new Vector3(2, 2, 2), top.Find("leg")!.localScale);

        // Mirrored in x: the desk stands at x = -1, and its quarter turn, which took glTF's +x to -z, takes the
        // mirrored +x (glTF's -x) to +z.
        AssertNear(new Vector3(-1, 2, 3), desk.localPosition);
        AssertNear(new Vector3(0, 0, 1), desk.localRotation * Vector3.right);

        var renderer = top.GetComponent<SkinnedMeshRenderer>()!;
        Mesh mesh = renderer.sharedMesh!;
        // Vertex 2 was (1, 1, 0) in the file; mirroring negates its x.
        AssertNear(new Vector3(-1, 1, 0), mesh.vertices[2]);
        // The glTF quad faced +z (toward a viewer at +z); mirrored it still faces +z, and its triangles wind so.
        mesh.RecalculateNormals();
        // These normals have just been rebuilt from the triangles. Mirroring reverses the winding,
        // so unless the loader also swaps the index order they would point to -z.
        foreach (Vector3 n in mesh.normals)
            AssertNear(new Vector3(0, 0, 1), n);
        // The file has v = 1 for this vertex; the loader flips it to 1 - v because the engine's v
        // runs upwards.
        Assert.Equal(new Vector2(0, 0), mesh.uv[0]);
        Assert.Equal(new Vector2(1, 1), mesh.uv[2]);
        // The arguments are centre and size: x spans -1 to 0 and y spans 0 to 1. The raised vertex
        // of the blend shape is not included.
        Assert.Equal(new Bounds(new Vector3(-0.5f, 0.5f, 0), new Vector3(1, 1, 0)), mesh.bounds);

        Assert.Equal("bend", mesh.GetBlendShapeName(0));
        // The engine counts blend shape weights in percent, so glTF's 0.25 becomes 25.
        Assert.Equal(25f, renderer.GetBlendShapeWeight(0), 4);
        var baked = new Mesh();
        renderer.BakeMesh(baked);
        // Baking adds the weighted offset to the base position: 1 + 0.25 * 1 = 1.25.
        Assert.Equal(1.25f, baked.vertices[2].y, 4);

        Material material = Assert.Single(renderer.sharedMaterials)!;
        Assert.Equal("wood", material.name);
        Assert.Equal(GltfModel.LitShaderName, material.shader.name);
        Assert.Equal(new Color(1, 0.5f, 0.5f, 1), material.color);
        var texture = (Texture2D)material.mainTexture!;
        // The top row of the image is red; the engine's rows run upwards, so it is the last row.
        Assert.Equal(new Color32(255, 0, 0, 255), texture.GetPixel32(0, 1));
        Assert.Equal(new Color32(0, 0, 255, 255), texture.GetPixel32(0, 0));
    }

    [Fact]
    public void AModelWithoutMorphTargetsGetsAMeshFilterAndInstancesShareTheMesh()
    {
        // Weights belong to morph targets, so both are removed to keep the document valid.
        byte[] bytes = GltfFixture.Bytes(root =>
        {
            var primitive = (JsonObject)root["meshes"]![0]!["primitives"]![0]!;
            primitive.Remove("targets");
            ((JsonObject)root["nodes"]![1]!).Remove("weights");
        });
        Prefab model = GltfModel.Load(bytes, "plain")!;
        Transform top = model.root.transform.Find("desk/top")!;
        Mesh shared = top.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.NotNull(top.GetComponent<MeshRenderer>());
        Assert.Null(top.GetComponent<SkinnedMeshRenderer>());

        SceneObject a = SceneObject.Instantiate(model), b = SceneObject.Instantiate(model);
        // Assert.Same compares references: instantiating the prefab must reuse the mesh and not
        // copy it.
        Assert.Same(shared, a.transform.Find("desk/top")!.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.Same(shared, b.transform.Find("desk/top")!.GetComponent<MeshFilter>()!.sharedMesh);
    }

    [Fact]
    public void ABinaryFileWithSideTexturesLoadsFromItsFolder()
    {
        // Write the fixture out as .gltf with its buffer and image as side files, then as .glb.
        var text = SharpGLTF.Schema2.ModelRoot.ReadGLB(new MemoryStream(ToGlb(GltfFixture.Bytes())));
        string gltf = Path.Combine(_folder, "desk.gltf"), glb = Path.Combine(_folder, "desk.glb");
        text.SaveGLTF(gltf);
        text.SaveGLB(glb);
        // More than two files means that saving the .gltf also wrote at least one side file, so
        // the loop below really exercises loading from the folder.
        Assert.True(Directory.GetFiles(_folder).Length > 2);

        foreach (string path in new[] { gltf, glb })
        {
            Prefab model = GltfModel.Load(path)!;
            // Without a name argument the root is called after the file, less its extension. The
            // node "desk" still sits below it, hence the path "desk/top".
            Assert.Equal("desk", model.root.name);
            Mesh mesh = model.root.transform.Find("desk/top")!.GetComponent<SkinnedMeshRenderer>()!.sharedMesh!;
            Assert.Equal(4, mesh.vertexCount);
            Assert.NotNull(model.root.transform.Find("desk/top")!.GetComponent<SkinnedMeshRenderer>()!.sharedMaterial!.mainTexture);
        }
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Reads the hand-made container with SharpGLTF and writes it again, which gives a .glb
    /// produced by the library itself.
    /// </summary>
    static byte[] ToGlb(byte[] gltfText)
    {
        var model = SharpGLTF.Schema2.ModelRoot.ReadGLB(new MemoryStream(EmbedAsGlb(gltfText)));
        var stream = new MemoryStream();
        model.WriteGLB(stream);
        return stream.ToArray();
    }

    // A .gltf text wrapped as a .glb with no binary chunk (its buffer stays a base64 uri).
    static byte[] EmbedAsGlb(byte[] json)
    {
        // Rounds up to a multiple of 4, as the GLB format demands for chunks: 10 gives 13 / 4 * 4
        // = 12, and 12 stays 12.
        int padded = (json.Length + 3) / 4 * 4;
        var glb = new MemoryStream();
        var w = new BinaryWriter(glb);
        // The 12-byte header holds the magic number, the version and the total length; the 8-byte
        // chunk header after it holds the chunk length and type. BinaryWriter writes
        // little-endian, as the format requires.
        w.Write(0x46546C67);
        w.Write(2);
        w.Write(12 + 8 + padded);
        w.Write(padded);
        w.Write(0x4E4F534A);
        w.Write(json);
        // A JSON chunk is padded with spaces, which a parser skips; zero bytes would not be valid
        // JSON.
        for (int i = json.Length; i < padded; i++)
            w.Write((byte)' ');
        return glb.ToArray();
    }

    /// <summary>
    /// The first string serves both as the model's name and as the text expected in the log. The
    /// count of 4000 would need 48000 bytes from a 48-byte view, and the last row makes "leg" the
    /// parent of "desk", closing the circle 0, 1, 2, 0.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "empty", "" },
        { "not json", "this is not a model" },
        { "truncated", GltfFixture.Json()[..200] },
        { "side file missing", GltfFixture.Json(r => r["buffers"]![0]!["uri"] = "gone.bin") },
        { "side file outside the folder", GltfFixture.Json(r => r["buffers"]![0]!["uri"] = "../secret.bin") },
        { "accessor past its buffer", GltfFixture.Json(r => r["accessors"]![0]!["count"] = 4000) },
        { "node loop", GltfFixture.Json(r => r["nodes"]![2]!["children"] = new JsonArray(0)) },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AModelThatDoesNotLoadGivesNullAndALogLine(string what, string text)
    {
        // The callback supplies side files by name: three bytes for exactly "secret.bin" and null,
        // meaning not found, for anything else.
        Assert.Null(GltfModel.Load(Encoding.UTF8.GetBytes(text), what, name => name == "secret.bin" ? [1, 2, 3] : null));
        Assert.Contains(Errors, e => e.Contains("Cannot load the model \"" + what + "\""));
    }

    [Fact]
    public void AMissingFileGivesNullAndALogLine()
    {
        Assert.Null(GltfModel.Load(Path.Combine(_folder, "none.glb")));
        Assert.Single(Errors);
    }

    /// <summary>
    /// Decodes the buffer from its data uri, lets the edit change the bytes in place and encodes
    /// them again. The array keeps its length, so the offsets in the buffer views stay valid.
    /// </summary>
    static byte[] EditBuffer(Action<JsonObject, byte[]> edit) => GltfFixture.Bytes(root =>
    {
        string uri = (string)root["buffers"]![0]!["uri"]!;
        byte[] data = Convert.FromBase64String(uri[(uri.IndexOf(',') + 1)..]);
        edit(root, data);
        root["buffers"]![0]!["uri"] = "data:application/octet-stream;base64," + Convert.ToBase64String(data);
    });

    /// <summary>
    /// The indices start at 48 * 3 + 32 = 176 and take 2 bytes each, so 10 bytes further lies the
    /// sixth and last. It becomes 9, while the quad has just vertices 0 to 3. Offset 0 is the x of
    /// the first position.
    /// </summary>
    public static TheoryData<string, int, byte[]> BadBuffers => new()
    {
        // what, byte offset into the buffer, bytes written there
        { "index outside the primitive", 48 * 3 + 32 + 10, BitConverter.GetBytes((ushort)9) },
        { "NaN position", 0, BitConverter.GetBytes(float.NaN) },
    };

    [Theory]
    [MemberData(nameof(BadBuffers))]
    public void BadValuesInTheBufferRefuseTheModelWithALogLine(string what, int offset, byte[] value)
    {
        // The JSON is left alone here, so the document is still well formed and the refusal must
        // come from checking the values themselves.
        byte[] bytes = EditBuffer((root, data) => value.CopyTo(data, offset));
        Assert.Null(GltfModel.Load(bytes, what));
        Assert.Contains(Errors, e => e.Contains("Cannot load the model \"" + what + "\""));
    }
}
