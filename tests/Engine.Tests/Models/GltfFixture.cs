/*
 * Builds a complete glTF document in memory for the loader tests. Json packs the static arrays and
 * a small PNG into one byte buffer, remembers where each block starts, and describes the blocks
 * through buffer views and accessors that refer to each other by index. A caller can pass an edit
 * that changes the finished tree before it becomes text, which is how broken variants are made;
 * Bytes gives the same text as UTF-8. A new tree is built for each call, so edits never leak into
 * another test.
 */
using System.Text;
using System.Text.Json.Nodes;
using Engine.Tests.Rendering;

namespace Engine.Tests.Models;

/// <summary>
/// A small glTF 2.0 model written by hand: a root node "desk" at (1, 2, 3) turned 90 degrees about y, holding a child
/// "top" with a quad mesh (positions, normals, uvs, one morph target "bend" lifting vertex 2 by 1 in y, weight 0.25)
/// and a red-tinted material with a 2x2 embedded PNG (top row red, bottom row blue), and a grandchild "leg" with no
/// mesh. Buffers are embedded as base64, so the text stands alone.
/// </summary>
static class GltfFixture
{
    // The quad in glTF's right-handed space, facing +z, wound counter-clockwise as seen from +z.
    public static readonly float[] Positions = [0, 0, 0, 1, 0, 0, 1, 1, 0, 0, 1, 0];
    /// <summary>
    /// One normal per vertex, pointing to +z like the face itself.
    /// </summary>
    public static readonly float[] Normals = [0, 0, 1, 0, 0, 1, 0, 0, 1, 0, 0, 1];
    /// <summary>
    /// In glTF v runs downwards from the top of the image, so the lower left vertex 0 has v = 1.
    /// </summary>
    public static readonly float[] Uvs = [0, 1, 1, 1, 1, 0, 0, 0];
    /// <summary>
    /// Morph targets hold offsets from the base position, not positions. Element 7 is 2 * 3 + 1,
    /// the y of vertex 2.
    /// </summary>
    public static readonly float[] Bend = [0, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0, 0];
    /// <summary>
    /// Two triangles that share the diagonal from vertex 0 to vertex 2.
    /// </summary>
    public static readonly ushort[] Indices = [0, 1, 2, 0, 2, 3];

    /// <summary>
    /// The order of the Add calls fixes the byte offsets: positions at 0, normals at 48, uvs at 96,
    /// bend at 128, indices at 176 and the image at 188. GltfModelTests overwrites bytes at offsets
    /// worked out from this layout, so changing the order or the sizes breaks those cases.
    /// </summary>
    public static string Json(Action<JsonObject>? edit = null)
    {
        var bytes = new List<byte>();
        // Appends a block and returns its start offset, first padding to a multiple of 4 because
        // glTF wants accessor data aligned to its component size. With the present arrays no
        // padding is inserted, as each block before the image is already a multiple of 4 long.
        int Add(byte[] data)
        {
            while (bytes.Count % 4 != 0)
                bytes.Add(0);
            int offset = bytes.Count;
            bytes.AddRange(data);
            return offset;
        }
        // BitConverter uses the byte order of the machine, and glTF requires little-endian.
        static byte[] Floats(float[] f) => f.SelectMany(BitConverter.GetBytes).ToArray();
        int pos = Add(Floats(Positions)), nor = Add(Floats(Normals)), uv = Add(Floats(Uvs)), bend = Add(Floats(Bend));
        int idx = Add(Indices.SelectMany(BitConverter.GetBytes).ToArray());
        byte[] png = PngFixture.Rgba(2, 2, (x, row) => row == 0 ? ((byte)255, (byte)0, (byte)0, (byte)255) : ((byte)0, (byte)0, (byte)255, (byte)255));
        int img = Add(png);
        // This must come after the last Add, since bytes appended later would be missing from the
        // encoded text.
        string data = "data:application/octet-stream;base64," + Convert.ToBase64String(bytes.ToArray());

        // The lengths passed below are elements times components times bytes: 4 * 3 * 4 = 48 for
        // positions, 4 * 2 * 4 = 32 for uvs and 6 * 2 = 12 for indices.
        JsonObject View(int offset, int length) => new() { ["buffer"] = 0, ["byteOffset"] = offset, ["byteLength"] = length };
        // The numbers in the tree are positions in its arrays, so inserting an entry shifts what
        // they point to. Accessors 0 to 4 use the views of the same number, and the image reads
        // view 5 directly. Note that new JsonArray(0) is an array holding the number 0, here a
        // node index, and not an empty array.
        var root = new JsonObject
        {
            ["asset"] = new JsonObject { ["version"] = "2.0" },
            ["scene"] = 0,
            ["scenes"] = new JsonArray(new JsonObject { ["nodes"] = new JsonArray(0) }),
            ["nodes"] = new JsonArray(
                new JsonObject
                {
                    ["name"] = "desk",
                    ["translation"] = new JsonArray(1, 2, 3),
                    ["rotation"] = new JsonArray(0, 0.70710677f, 0, 0.70710677f),
                    ["children"] = new JsonArray(1),
                },
                new JsonObject { ["name"] = "top", ["mesh"] = 0, ["children"] = new JsonArray(2), ["weights"] = new JsonArray(0.25f) },
                new JsonObject { ["name"] = "leg", ["scale"] = new JsonArray(2, 2, 2) }),
            ["meshes"] = new JsonArray(new JsonObject
            {
                ["name"] = "quad",
                ["extras"] = new JsonObject { ["targetNames"] = new JsonArray("bend") },
                ["primitives"] = new JsonArray(new JsonObject
                {
                    ["attributes"] = new JsonObject { ["POSITION"] = 0, ["NORMAL"] = 1, ["TEXCOORD_0"] = 2 },
                    ["indices"] = 4,
                    ["material"] = 0,
                    ["targets"] = new JsonArray(new JsonObject { ["POSITION"] = 3 }),
                }),
            }),
            ["materials"] = new JsonArray(new JsonObject
            {
                ["name"] = "wood",
                ["pbrMetallicRoughness"] = new JsonObject
                {
                    ["baseColorFactor"] = new JsonArray(1, 0.5f, 0.5f, 1),
                    ["baseColorTexture"] = new JsonObject { ["index"] = 0 },
                },
            }),
            ["textures"] = new JsonArray(new JsonObject { ["source"] = 0 }),
            ["images"] = new JsonArray(new JsonObject { ["name"] = "grain", ["bufferView"] = 5, ["mimeType"] = "image/png" }),
            ["accessors"] = new JsonArray(
                new JsonObject { ["bufferView"] = 0, ["componentType"] = 5126, ["count"] = 4, ["type"] = "VEC3", ["min"] = new JsonArray(0, 0, 0), ["max"] = new JsonArray(1, 1, 0) },
                new JsonObject { ["bufferView"] = 1, ["componentType"] = 5126, ["count"] = 4, ["type"] = "VEC3" },
                new JsonObject { ["bufferView"] = 2, ["componentType"] = 5126, ["count"] = 4, ["type"] = "VEC2" },
                new JsonObject { ["bufferView"] = 3, ["componentType"] = 5126, ["count"] = 4, ["type"] = "VEC3", ["min"] = new JsonArray(0, 0, 0), ["max"] = new JsonArray(0, 1, 0) },
                new JsonObject { ["bufferView"] = 4, ["componentType"] = 5123, ["count"] = 6, ["type"] = "SCALAR" }),
            ["bufferViews"] = new JsonArray(View(pos, 48), View(nor, 48), View(uv, 32), View(bend, 48), View(idx, 12), View(img, png.Length)),
            ["buffers"] = new JsonArray(new JsonObject { ["byteLength"] = bytes.Count, ["uri"] = data }),
        };
        // The edit runs after the buffer has been encoded, so it sees the final uri and can
        // replace it. Nothing is recomputed afterwards: lengths and counts stay as they are unless
        // the edit changes them too, which the broken variants rely on.
        edit?.Invoke(root);
        return root.ToJsonString();
    }

    public static byte[] Bytes(Action<JsonObject>? edit = null) => Encoding.UTF8.GetBytes(Json(edit));
}
