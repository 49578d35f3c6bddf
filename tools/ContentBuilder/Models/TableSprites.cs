using System.Text.Json.Nodes;
using Engine;
using Engine.Assets;

namespace ContentBuilder.Models;

/// <summary>
/// The table pieces' atlas sprites, drawn in code into one sheet: "common_snone" (the empty corner, clear),
/// "common_lai" (the wild-tile corner, a gold disc on red), "common_ting" (the ready-hand overlay, a green frame) and
/// "desk_rule" (the desk's play-detail plate). The sheet and its atlas go into one bundle.
/// </summary>
internal static class TableSprites
{
    const int Cell = 64;

    public static List<(string Name, AssetKind Kind, byte[] Bytes)> Build()
    {
        var clear = new Color(0f, 0f, 0f, 0f);
        var p = new Picture(Cell * 4, Cell, clear);
        // common_lai: red with a gold disc.
        p.FillRect(Cell, 0, 2 * Cell, Cell, new Color(0.8f, 0.1f, 0.1f, 1f));
        p.Disc(1.5f * Cell, Cell / 2f, Cell * 0.3f, new Color(1f, 0.82f, 0.2f, 1f));
        // common_ting: a green frame round a clear middle.
        p.Frame(2 * Cell + 2, 2, 3 * Cell - 2, Cell - 2, 6f, new Color(0.2f, 0.85f, 0.35f, 0.9f));
        // desk_rule: a dark plate with three gold bars.
        p.FillRect(3 * Cell, 0, 4 * Cell, Cell, new Color(0.1f, 0.15f, 0.3f, 1f));
        for (int bar = 0; bar < 3; bar++)
            p.FillRect(3 * Cell + 10, 12 + bar * 16, 4 * Cell - 10, 18 + bar * 16, new Color(0.95f, 0.8f, 0.3f, 1f));
        string[] names = ["common_snone", "common_lai", "common_ting", "desk_rule"];
        var sprites = new JsonArray();
        for (int i = 0; i < names.Length; i++)
            sprites.Add(new JsonObject { ["name"] = names[i], ["x"] = i * Cell, ["y"] = 0, ["width"] = Cell, ["height"] = Cell });
        var atlas = new JsonObject { ["texture"] = "table.png", ["pixelsPerUnit"] = 100, ["sprites"] = sprites };
        return
        [
            ("table.atlas", AssetKind.SpriteAtlas, System.Text.Encoding.UTF8.GetBytes(atlas.ToJsonString())),
            ("table.png", AssetKind.Texture, p.ToPng()),
        ];
    }
}
