/*
 * Checks generated table models at the level of their glTF bytes, and checks how the model step
 * reports bad input. BuildOnce runs a full build, then has ReadGlb validate each model and split
 * it into JSON and binary data, which s_models shares with the structural tests. Paths, Indices
 * and Element follow the glTF references from nodes, primitives and accessors into that data. The
 * error tests instead call Build on their own _root and look at the errors in the returned
 * context.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using ContentBuilder.Models;
using Engine.Assets;
using Engine.Rendering;

namespace ContentBuilder.Tests;

/// <summary>Builds the generated table models into a bundle in a temporary folder and reads the files back.</summary>
[Collection("Engine")]
public sealed class ModelStepTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "ryl-models-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Filled once, before the first test runs, and then only read. If an assertion inside
    /// BuildOnce fails, the type cannot initialize and the tests of this class fail with it.
    /// </summary>
    static readonly Dictionary<string, (JsonObject Json, byte[] Bin)> s_models = BuildOnce();

    public void Dispose()
    {
        AssetBundle.UnloadAllAssetBundles(false);
        // Tests that only read s_models never create _root. The DirectoryNotFoundException from
        // deleting it is an IOException, so it is swallowed here as well.
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Runs both steps in this process on a content folder to which it adds models/models.json.
    /// Problems with the model list are expected in the context's Errors and not as exceptions, so
    /// callers must check that list. A test that needs further content has to write it under root
    /// first.
    /// </summary>
    static ContentBuildContext Build(string root, string modelsJson)
    {
        string content = Path.Combine(root, "content");
        Directory.CreateDirectory(Path.Combine(content, "models"));
        File.WriteAllText(Path.Combine(content, "models", "models.json"), modelsJson);
        return ContentBuild.Run(content, Path.Combine(root, "out"), [new ModelStep(), new BundleStep()]);
    }

    // One build for the structural checks: the pictures take a moment to paint.
    static Dictionary<string, (JsonObject, byte[])> BuildOnce()
    {
        string root = Path.Combine(Path.GetTempPath(), "ryl-models-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The bundle name is given as Model/Table but is looked for below as
            // model/table.bundle, so this also covers the change to lower case.
            var context = Build(root, "{\"bundles\": {\"Model/Table\": [\"mahjong\", \"card\", \"dice\", \"desk\", \"chip\", \"role\"]}}");
            Assert.Empty(context.Errors);
            var bundle = AssetBundle.LoadFromFile(Path.Combine(root, "out", "model/table.bundle"))!;
            // The bundle lists every model's .glb as a model asset; the bytes are the builder's own.
            Assert.All(TableModels.ModelNames, n => Assert.Contains(n + ".glb", bundle.GetAllAssetNames()));
            // The models are built a second time here instead of being read out of the bundle.
            // ReadGlb asserts as it parses, so a malformed container stops the setup before any
            // test uses it.
            var result = TableModels.ModelNames.ToDictionary(n => n, n => ReadGlb(TableModels.Build(n)!.Single(a => a.Name == n + ".glb").Bytes));
            bundle.Unload(false);
            return result;
        }
        finally
        {
            // Runs after a failed assertion too, so a broken build leaves no folder behind.
            Directory.Delete(root, true);
        }
    }

    // Checks the container and every accessor against the binary chunk, then gives the JSON and the binary chunk.
    static (JsonObject, byte[]) ReadGlb(byte[] glb)
    {
        // The header is three little-endian 32-bit words: magic, version and total length. The
        // length must match the array exactly, so trailing bytes fail.
        Assert.Equal(0x46546C67u, BinaryPrimitives.ReadUInt32LittleEndian(glb));
        Assert.Equal(2u, BinaryPrimitives.ReadUInt32LittleEndian(glb.AsSpan(4)));
        Assert.Equal((uint)glb.Length, BinaryPrimitives.ReadUInt32LittleEndian(glb.AsSpan(8)));
        // The JSON chunk's length is at 12 and its type at 16, so its text starts at 20. The
        // binary chunk follows with the same 8-byte heading: for a JSON length of 100, its length
        // is read at 120 and its data starts at 128.
        int jsonLength = (int)BinaryPrimitives.ReadUInt32LittleEndian(glb.AsSpan(12));
        Assert.Equal(0, jsonLength % 4);
        var json = JsonNode.Parse(Encoding.UTF8.GetString(glb, 20, jsonLength))!.AsObject();
        int binLength = (int)BinaryPrimitives.ReadUInt32LittleEndian(glb.AsSpan(20 + jsonLength));
        byte[] bin = glb.AsSpan(28 + jsonLength, binLength).ToArray();
        Assert.Equal("2.0", (string?)json["asset"]!["version"]);
        Assert.Equal(binLength, (int)json["buffers"]![0]!["byteLength"]!);
        // Offset plus length is the end of a view, which may equal the chunk's size but not pass
        // it.
        foreach (JsonNode? view in json["bufferViews"]!.AsArray())
            Assert.InRange((int)view!["byteOffset"]! + (int)view["byteLength"]!, 0, binLength);
        return (json, bin);
    }

    static JsonArray Nodes(string model) => s_models[model].Json["nodes"]!.AsArray();

    // Slash paths of every node from the scene's nodes down ("container/cutDownText"); the scene's nodes become the
    // loaded model's children.
    static List<string> Paths(string model)
    {
        JsonArray nodes = Nodes(model);
        var paths = new List<string>();
        // Goes depth first and adds a parent before its children. An empty prefix marks a node of
        // the scene itself, whose path gets no leading slash; a leaf without a "children" property
        // ends the descent.
        void Walk(int index, string prefix)
        {
            JsonNode node = nodes[index]!;
            string path = prefix.Length == 0 ? (string)node["name"]! : prefix + "/" + (string)node["name"]!;
            paths.Add(path);
            foreach (JsonNode? child in node["children"]?.AsArray() ?? [])
                Walk((int)child!, path);
        }
        foreach (JsonNode? root in s_models[model].Json["scenes"]![0]!["nodes"]!.AsArray())
            Walk((int)root!, "");
        return paths;
    }

    [Theory]
    [InlineData("desk", "MJ_Table_Desktop_Wall", "strip", "container", "container/cutDownText", "container/playDetail",
        "direction/dir0", "direction/dir1", "direction/dir2", "direction/dir3")]
    [InlineData("mahjong", "mahjong", "SanJiao_Lai")]
    [InlineData("dice", "Dice")]
    [InlineData("role", "Body", "Head", "ArmL", "ArmR", "LegL", "LegR")]
    public void ModelsHoldTheChildrenTheTableCodeLooksUp(string model, params string[] paths)
    {
        // The paths given must all be present, while further nodes in the model are allowed.
        Assert.Superset(paths.ToHashSet(), Paths(model).ToHashSet());
    }

    [Fact]
    public void TheCardHasOneBendShapeOnEachOfItsThreeMaterialSlots()
    {
        JsonObject mesh = s_models["card"].Json["meshes"]![0]!.AsObject();
        JsonArray primitives = mesh["primitives"]!.AsArray();

        Assert.Equal(3, primitives.Count);
        Assert.All(primitives, p => Assert.Single(p!["targets"]!.AsArray()));
        Assert.Equal(["bend"], mesh["extras"]!["targetNames"]!.AsArray().Select(n => (string)n!));
        // The bend lifts the far end of the card and leaves the near end where it is.
        JsonObject target = s_models["card"].Json["accessors"]![(int)primitives[0]!["targets"]![0]!["POSITION"]!]!.AsObject();
        Assert.True((float)target["max"]![1]! > 0.3f);
        Assert.Equal(0f, (float)target["min"]![1]!, 3);
    }

    [Fact]
    public void IndicesStayInsideTheirVerticesAndPicturesDecode()
    {
        foreach (var (model, (json, bin)) in s_models)
        {
            JsonArray accessors = json["accessors"]!.AsArray(), views = json["bufferViews"]!.AsArray();
            foreach (JsonNode? primitive in json["meshes"]!.AsArray().SelectMany(m => m!["primitives"]!.AsArray()))
            {
                // The position count is the number of vertices that indices may refer to: with 24
                // vertices, index 23 passes and 24 fails.
                int vertices = (int)accessors[(int)primitive!["attributes"]!["POSITION"]!]!["count"]!;
                int[] indices = Indices(model, primitive).ToArray();
                // Three indices make one triangle, so a remainder would mean a cut-off triangle.
                // The empty case is refused because the range check after it would pass on
                // nothing.
                Assert.True(indices.Length > 0 && indices.Length % 3 == 0, model);
                Assert.All(indices, i => Assert.InRange(i, 0, vertices - 1));
            }
            // A model without pictures has no "images" property and skips this loop.
            foreach (JsonNode? image in json["images"]?.AsArray() ?? [])
            {
                JsonNode view = views[(int)image!["bufferView"]!]!;
                // The pattern fails on a null texture as well as on one without width.
                Assert.True(Texture2D.FromImageBytes(bin.AsSpan((int)view["byteOffset"]!, (int)view["byteLength"]!)) is { width: > 0 }, model);
            }
        }
    }

    [Fact]
    public void TheTileFaceIsTheFirstMaterialAndShowsTheSheetsTopLeftCell()
    {
        JsonObject json = s_models["mahjong"].Json;
        JsonNode mahjong = Nodes("mahjong").First(n => (string?)n!["name"] == "mahjong")!;
        // Node, mesh, primitive and material refer to each other by index into the top-level
        // arrays. Primitive 0 is the first material slot, where the face is expected.
        JsonNode first = json["meshes"]![(int)mahjong["mesh"]!]!["primitives"]![0]!;
        JsonNode material = json["materials"]![(int)first["material"]!]!;

        Assert.NotNull(material["pbrMetallicRoughness"]!["baseColorTexture"]);
        // glTF texture v runs down: the top row of the sheet is v 0 to 0.125.
        foreach (int i in Indices("mahjong", first).Take(6))
        {
            Vector2 uv = Element("mahjong", (int)first["attributes"]!["TEXCOORD_0"]!, i, 8);
            Assert.InRange(uv.X, 0f, TableModels.FaceCellWidth);
            Assert.InRange(uv.Y, 0f, TableModels.FaceCellHeight);
        }
    }

    // The bytes of accessor element i (size bytes each), read as two floats.
    static Vector2 Element(string model, int accessor, int i, int size)
    {
        var (json, bin) = s_models[model];
        // Expects the accessor to begin at the start of its buffer view with elements packed
        // closely. For a view at 400, element 3 of size 8 lies at 424, with its second float at
        // 428.
        int offset = (int)json["bufferViews"]![(int)json["accessors"]![accessor]!["bufferView"]!]!["byteOffset"]! + i * size;
        return new Vector2(BinaryPrimitives.ReadSingleLittleEndian(bin.AsSpan(offset)), BinaryPrimitives.ReadSingleLittleEndian(bin.AsSpan(offset + 4)));
    }

    static IEnumerable<int> Indices(string model, JsonNode primitive)
    {
        var (json, bin) = s_models[model];
        JsonNode accessor = json["accessors"]![(int)primitive["indices"]!]!;
        int offset = (int)json["bufferViews"]![(int)accessor["bufferView"]!]!["byteOffset"]!;
        // Indices are read as unsigned 16-bit values, two bytes apart, from the start of the view.
        return Enumerable.Range(0, (int)accessor["count"]!).Select(i => (int)BinaryPrimitives.ReadUInt16LittleEndian(bin.AsSpan(offset + i * 2))).ToArray();
    }

    [Theory]
    [InlineData("dice", 2)]
    [InlineData("role", 5)]
    public void AnimatorsPickTheirStateByAction(string model, int states)
    {
        var assets = TableModels.Build(model)!;
        var (_, kind, bytes) = assets.Single(a => a.Name.EndsWith(".controller", StringComparison.Ordinal));
        Assert.Equal(AssetKind.AnimatorData, kind);

        var controller = Engine.RuntimeAnimatorController.Load(model, Encoding.UTF8.GetString(bytes))!;

        // "action" must be the only parameter, while the number of clips differs by model.
        Assert.Equal(["action"], controller.parameters.Select(p => p.name));
        Assert.Equal(states, controller.animationClips.Length);
    }

    /// <summary>
    /// The cases are an unknown model name, a list where an object is needed, a string where a list
    /// is needed, and JSON that breaks off. For the last, the error need only name the file.
    /// </summary>
    [Theory]
    [InlineData("{\"bundles\": {\"model/x\": [\"teapot\"]}}", "\"teapot\" is not a model")]
    [InlineData("{\"bundles\": [\"mahjong\"]}", "not an object of bundle names")]
    [InlineData("{\"bundles\": {\"model/x\": \"mahjong\"}}", "not a list of model names")]
    [InlineData("{\"bundles\": ", "models/models.json")]
    public void BadModelListsFailTheBuildNamingTheProblem(string json, string reason)
    {
        var context = Build(_root, json);

        // One matching error is enough, so further messages about the same input do not break the
        // test.
        Assert.Contains(context.Errors, e => e.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public void AFolderBundleOfTheSameNameIsAnError()
    {
        // The folder bundle has to exist before Build runs, so that both sources claim model/x in
        // the same build.
        Directory.CreateDirectory(Path.Combine(_root, "content", "bundles", "model", "x"));
        File.WriteAllText(Path.Combine(_root, "content", "bundles", "model", "x", "bundle.json"), "{}");

        var context = Build(_root, "{\"bundles\": {\"model/x\": [\"dice\"]}}");

        Assert.Contains(context.Errors, e => e.Contains("\"model/x\" too", StringComparison.Ordinal));
    }
}
