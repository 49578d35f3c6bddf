using System.Text.Json.Nodes;
using Engine;
using Engine.Assets;

namespace ContentBuilder.Models;

/// <summary>
/// The table world's own models, made in code: a mahjong tile with its face sheet, a card with a bend blend shape,
/// a die with pips, the mahjong desk with the children the desk code looks up, and a simple character with its
/// animator. Each model is a .glb (pictures embedded) whose scene nodes are the model object's direct children, so
/// the names the table code looks up ("container/cutDownText", "SanJiao_Lai") are paths from the loaded model's
/// root; the die and the character come with an animator controller whose integer parameter "action" picks the
/// state (its asset "&lt;model&gt;_anim.controller" sorts after the model, which stays the bundle's first). Models face +z (their front), +y up, units are metres. The model is each list's first asset (a pooled
/// load takes a bundle's first asset), so one bundle holds one model.
/// </summary>
internal static class TableModels
{
    /// <summary>Columns and rows of the tile face sheet, and a cell's size in texture units (the face offsets step by these).</summary>
    public const int FaceColumns = 9, FaceRows = 8;
    public const float FaceCellWidth = 0.1113f, FaceCellHeight = 0.125f;

    /// <summary>The model names, in a stable order.</summary>
    public static readonly string[] ModelNames = ["mahjong", "card", "dice", "desk", "chip", "role"];

    /// <summary>The names a bundle can list: the models and the pieces' sprite sheet.</summary>
    public static readonly string[] Names = [.. ModelNames, "table_sprites"];

    /// <summary>The assets of a model by its name (asset name, kind, bytes), or null for a name that is not a model.</summary>
    public static List<(string Name, AssetKind Kind, byte[] Bytes)>? Build(string name) => name switch
    {
        "mahjong" => [("mahjong.glb", AssetKind.Model, Tile())],
        "card" => [("card.glb", AssetKind.Model, Card())],
        "dice" => [("dice.glb", AssetKind.Model, Dice()), ("dice_anim.controller", AssetKind.AnimatorData, Controller("Idle", "Roll"))],
        "desk" => [("desk.glb", AssetKind.Model, Desk())],
        "chip" => [("chip.glb", AssetKind.Model, Chip())],
        "role" => [("role.glb", AssetKind.Model, Role()), ("role_anim.controller", AssetKind.AnimatorData, Controller("Idle", "Walk", "Attack", "Hit", "Dead"))],
        "table_sprites" => TableSprites.Build(),
        _ => null,
    };

    static readonly Color Ivory = new(0.96f, 0.94f, 0.86f, 1f);

    // Pip places on a 3 x 3 grid (-1..1) for one to nine pips.
    static readonly (int X, int Y)[][] s_pips =
    [
        [(0, 0)],
        [(-1, -1), (1, 1)],
        [(-1, -1), (0, 0), (1, 1)],
        [(-1, -1), (1, -1), (-1, 1), (1, 1)],
        [(-1, -1), (1, -1), (0, 0), (-1, 1), (1, 1)],
        [(-1, -1), (1, -1), (-1, 0), (1, 0), (-1, 1), (1, 1)],
        [(-1, -1), (1, -1), (-1, 0), (0, 0), (1, 0), (-1, 1), (1, 1)],
        [(-1, -1), (0, -1), (1, -1), (-1, 0), (1, 0), (-1, 1), (0, 1), (1, 1)],
        [(-1, -1), (0, -1), (1, -1), (-1, 0), (0, 0), (1, 0), (-1, 1), (0, 1), (1, 1)],
    ];

    static void Pips(Picture p, float x0, float y0, float w, float h, int count, Color color)
    {
        float r = MathF.Min(w, h) * 0.1f;
        foreach ((int x, int y) in s_pips[count - 1])
            p.Disc(x0 + w / 2f + x * w * 0.28f, y0 + h / 2f + y * h * 0.28f, r, color);
    }

    /// <summary>
    /// The tile face sheet: 9 ranks across, 8 rows down; row 0 (top) holds the faces numbered 1-9 and 31-39, row 1
    /// 11-19, row 2 21-29, rows 3-7 41-49 to 81-89. Each face shows its rank as pips in its row's colour.
    /// </summary>
    static byte[] FaceSheet()
    {
        const int size = 512;
        Color[] rows =
        [
            new(0.7f, 0.1f, 0.1f, 1f), new(0.1f, 0.25f, 0.7f, 1f), new(0.1f, 0.5f, 0.2f, 1f), new(0.45f, 0.1f, 0.55f, 1f),
            new(0.85f, 0.45f, 0.05f, 1f), new(0.05f, 0.5f, 0.55f, 1f), new(0.45f, 0.3f, 0.15f, 1f), new(0.1f, 0.1f, 0.1f, 1f),
        ];
        var p = new Picture(size, size, Ivory);
        float cw = FaceCellWidth * size, ch = FaceCellHeight * size;
        for (int row = 0; row < FaceRows; row++)
        {
            float y0 = size - (row + 1) * ch;
            for (int column = 0; column < FaceColumns; column++)
            {
                float x0 = column * cw;
                p.Frame(x0 + 2, y0 + 2, x0 + cw - 2, y0 + ch - 2, 1.5f, rows[row] * 0.6f + Ivory * 0.4f);
                Pips(p, x0 + 3, y0 + 3, cw - 6, ch - 6, column + 1, rows[row]);
            }
        }
        return p.ToPng();
    }

    static byte[] Tile()
    {
        const float w = 0.3f, h = 0.4f, d = 0.2f;
        var glb = new GlbWriter();
        int face = glb.AddMaterial("mahjong_face", Color.white, glb.AddTexture("mahjong_faces", FaceSheet()));
        int body = glb.AddMaterial("mahjong_body", Ivory);
        int back = glb.AddMaterial("mahjong_back", new Color(0.1f, 0.45f, 0.3f, 1f));
        int corner = glb.AddMaterial("SanJiao_Lai", new Color(0.95f, 0.75f, 0.1f, 1f));

        // The face comes first: the face code works on the renderer's first material.
        var mesh = new MeshData("mahjong");
        mesh.Slot(face);
        mesh.Slot(body);
        mesh.Slot(back);
        var faceCell = new Rect(0.004f, 1f - FaceCellHeight + 0.004f, FaceCellWidth - 0.008f, FaceCellHeight - 0.008f);
        mesh.Box(Vector3.zero, new Vector3(w, h, d), n =>
            n == Vector3.forward ? (face, faceCell) : n == Vector3.back ? (back, new Rect(0, 0, 1, 1)) : (body, new Rect(0, 0, 1, 1)));

        // The wild-tile mark: a triangle in the face's top right corner (seen from the front, right is -x).
        var mark = new MeshData("SanJiao_Lai");
        float z = d / 2f + 0.002f, s = 0.09f;
        int a = mark.Vertex(new Vector3(-w / 2f, h / 2f, z), Vector3.forward, new Vector2(1, 1));
        int b = mark.Vertex(new Vector3(-w / 2f + s, h / 2f, z), Vector3.forward, new Vector2(0, 1));
        int c = mark.Vertex(new Vector3(-w / 2f, h / 2f - s, z), Vector3.forward, new Vector2(1, 0));
        mark.Triangle(corner, Vector3.forward, a, b, c);

        glb.AddNode("mahjong", null, Vector3.zero, glb.AddMesh(mesh));
        glb.AddNode("SanJiao_Lai", null, Vector3.zero, glb.AddMesh(mark));
        return glb.ToGlb();
    }

    /// <summary>Card faces: 13 ranks across, the suits down (spades, hearts, clubs, diamonds), pips for the rank.</summary>
    static byte[] CardSheet()
    {
        const int cw = 80, ch = 128;
        var p = new Picture(cw * 13, ch * 4, Color.white);
        Color black = new(0.1f, 0.1f, 0.12f, 1f), red = new(0.8f, 0.1f, 0.1f, 1f);
        for (int suit = 0; suit < 4; suit++)
        {
            Color ink = suit % 2 == 0 ? black : red;
            float y0 = (3 - suit) * ch;
            for (int rank = 1; rank <= 13; rank++)
            {
                float x0 = (rank - 1) * cw;
                p.Frame(x0 + 3, y0 + 3, x0 + cw - 3, y0 + ch - 3, 2f, ink * 0.5f + Color.white * 0.5f);
                SuitMark(p, x0 + 14, y0 + ch - 14, suit, ink);
                if (rank <= 9)
                {
                    Pips(p, x0 + 8, y0 + 14, cw - 16, ch - 28, rank, ink);
                }
                else
                {
                    // Ten and the court cards: a panel with one to four bars.
                    p.FillRect(x0 + 14, y0 + 20, x0 + cw - 14, y0 + ch - 20, ink * 0.85f + Color.white * 0.15f);
                    for (int bar = 0; bar < rank - 9; bar++)
                        p.FillRect(x0 + 22, y0 + 30 + bar * 18, x0 + cw - 22, y0 + 38 + bar * 18, Color.white);
                }
            }
        }
        return p.ToPng();
    }

    // A small mark per suit in the card's corner, so the two black and the two red suits differ: a spade (a disc on a
    // stem), a heart (two discs over a point), a club (three discs) and a diamond (four discs in a rhombus).
    static void SuitMark(Picture p, float x, float y, int suit, Color ink)
    {
        switch (suit)
        {
            case 0:
                p.Disc(x, y + 1, 4.5f, ink);
                p.FillRect(x - 1, y - 6, x + 1, y, ink);
                break;
            case 1:
                p.Disc(x - 3, y + 2, 3.5f, ink);
                p.Disc(x + 3, y + 2, 3.5f, ink);
                p.Disc(x, y - 3, 2.5f, ink);
                break;
            case 2:
                p.Disc(x, y + 4, 3f, ink);
                p.Disc(x - 4, y - 1, 3f, ink);
                p.Disc(x + 4, y - 1, 3f, ink);
                break;
            default:
                p.Disc(x, y + 5, 2f, ink);
                p.Disc(x - 4, y, 2f, ink);
                p.Disc(x + 4, y, 2f, ink);
                p.Disc(x, y - 5, 2f, ink);
                p.Disc(x, y, 3f, ink);
                break;
        }
    }

    static byte[] CardBack()
    {
        var p = new Picture(128, 192, new Color(0.12f, 0.2f, 0.55f, 1f));
        p.Frame(6, 6, 122, 186, 4f, Color.white);
        for (int y = 0; y < 8; y++)
        {
            for (int x = 0; x < 5; x++)
                p.Disc(24 + x * 20, 26 + y * 20, 5f, new Color(0.35f, 0.5f, 0.9f, 1f));
        }
        return p.ToPng();
    }

    /// <summary>
    /// The card lies flat (x across, z along) and is made of a grid, so it can bend: material slot 0 is the back
    /// (top), slot 1 the face (underside, one cell of the card sheet, moved by its texture offset) and slot 2 the rim
    /// (the sheet's white margin). Blend shape 0, "bend", curls the far part of the card up towards the viewer.
    /// </summary>
    static byte[] Card()
    {
        const float w = 0.63f, l = 0.88f, t = 0.002f;
        const int nx = 6, nz = 12;
        var glb = new GlbWriter();
        int back = glb.AddMaterial("card_back", Color.white, glb.AddTexture("card_back", CardBack()));
        var sheet = glb.AddTexture("card_faces", CardSheet());
        int face = glb.AddMaterial("card_face", Color.white, sheet);
        int rim = glb.AddMaterial("card_rim", Color.white, sheet);

        var mesh = new MeshData("card");
        mesh.Slot(back);
        mesh.Slot(face);
        mesh.Slot(rim);
        Vector3 At(int i, int k, float y) => new(-w / 2f + w * i / nx, y, -l / 2f + l * k / nz);
        int[,] top = new int[nx + 1, nz + 1], bottom = new int[nx + 1, nz + 1];
        for (int k = 0; k <= nz; k++)
        {
            for (int i = 0; i <= nx; i++)
            {
                float u = (float)i / nx, v = (float)k / nz;
                top[i, k] = mesh.Vertex(At(i, k, t), Vector3.up, new Vector2(u, v));
                // Seen from below the face reads with its right towards -x; one cell of the 13 x 4 sheet.
                bottom[i, k] = mesh.Vertex(At(i, k, -t), Vector3.down, new Vector2((1f - u) / 13f, 0.75f + v * 0.25f));
            }
        }
        for (int k = 0; k < nz; k++)
        {
            for (int i = 0; i < nx; i++)
            {
                mesh.Face(back, Vector3.up, top[i, k], top[i + 1, k], top[i + 1, k + 1], top[i, k + 1]);
                mesh.Face(face, Vector3.down, bottom[i, k], bottom[i + 1, k], bottom[i + 1, k + 1], bottom[i, k + 1]);
            }
        }
        var margin = new Vector2(0.002f, 0.998f);
        void RimQuad(Vector3 normal, Vector3 a, Vector3 b) =>
            mesh.Quad(rim, normal, a + Vector3.up * t, b + Vector3.up * t, b - Vector3.up * t, a - Vector3.up * t, margin, margin, margin, margin);
        for (int k = 0; k < nz; k++)
        {
            RimQuad(Vector3.left, At(0, k, 0f), At(0, k + 1, 0f));
            RimQuad(Vector3.right, At(nx, k, 0f), At(nx, k + 1, 0f));
        }
        for (int i = 0; i < nx; i++)
        {
            RimQuad(Vector3.back, At(i, 0, 0f), At(i + 1, 0, 0f));
            RimQuad(Vector3.forward, At(i, nz, 0f), At(i + 1, nz, 0f));
        }

        // The bend: beyond a line a third of the way along, the card wraps round a cylinder above it.
        const float from = -l / 2f + l / 3f, radius = 0.4f;
        var deltas = mesh.Positions.Select(p =>
        {
            if (p.z <= from)
                return Vector3.zero;
            float angle = (p.z - from) / radius, r = radius - p.y;
            return new Vector3(p.x, radius - r * MathF.Cos(angle), from + r * MathF.Sin(angle)) - p;
        }).ToArray();
        mesh.BlendShapes.Add(new MeshData.BlendShape("bend", deltas));

        glb.AddNode("card", null, Vector3.zero, glb.AddMesh(mesh));
        return glb.ToGlb();
    }

    static byte[] DiceSheet()
    {
        const int cell = 128;
        var p = new Picture(cell * 3, cell * 2, Ivory);
        for (int value = 1; value <= 6; value++)
        {
            int column = (value - 1) % 3, row = (value - 1) / 3;
            float x0 = column * cell, y0 = (1 - row) * cell;
            p.Frame(x0, y0, x0 + cell, y0 + cell, 3f, new Color(0.8f, 0.78f, 0.7f, 1f));
            Pips(p, x0 + 8, y0 + 8, cell - 16, cell - 16, value, value == 1 ? new Color(0.8f, 0.1f, 0.1f, 1f) : new Color(0.1f, 0.1f, 0.1f, 1f));
        }
        return p.ToPng();
    }

    /// <summary>A die: 1 up, 6 down, 2 front, 5 back, 3 right, 4 left (opposite faces add up to seven).</summary>
    static byte[] Dice()
    {
        var glb = new GlbWriter();
        int material = glb.AddMaterial("dice", Color.white, glb.AddTexture("dice_faces", DiceSheet()));
        var mesh = new MeshData("Dice");
        mesh.Box(Vector3.zero, Vector3.one * 0.16f, n =>
        {
            int value = n == Vector3.up ? 1 : n == Vector3.down ? 6 : n == Vector3.forward ? 2 : n == Vector3.back ? 5 : n == Vector3.right ? 3 : 4;
            int column = (value - 1) % 3, row = (value - 1) / 3;
            return (material, new Rect(column / 3f, (1 - row) / 2f, 1f / 3f, 0.5f));
        });
        glb.AddNode("Dice", null, new Vector3(0f, 0.08f, 0f), glb.AddMesh(mesh));
        return glb.ToGlb();
    }

    static byte[] Felt()
    {
        var p = new Picture(256, 256, new Color(0.1f, 0.42f, 0.28f, 1f));
        for (int y = 0; y < 256; y += 4)
            p.FillRect(0, y, 256, y + 1, new Color(0.08f, 0.36f, 0.24f, 0.5f));
        p.Frame(8, 8, 248, 248, 3f, new Color(0.85f, 0.75f, 0.4f, 1f));
        return p.ToPng();
    }

    /// <summary>
    /// The mahjong desk, top at y = 0: "MJ_Table_Desktop_Wall" (felt top and its rails), "MJ_Table_Base", the tile
    /// "strip" round the middle, "container" with "cutDownText" (the countdown, a text mesh described in the node's
    /// extras) and "playDetail" (a sprite renderer), and "direction" with the seat arrows "dir0" (south, -z) to
    /// "dir3" (west, -x) going round.
    /// </summary>
    static byte[] Desk()
    {
        const float half = 2f, rail = 0.15f, railHeight = 0.12f;
        var glb = new GlbWriter();
        int felt = glb.AddMaterial("MJ_Table_Desktop", Color.white, glb.AddTexture("felt", Felt()));
        int wood = glb.AddMaterial("MJ_Table_Wall", new Color(0.45f, 0.25f, 0.12f, 1f));
        int baseWood = glb.AddMaterial("MJ_Table_Base", new Color(0.3f, 0.17f, 0.08f, 1f));
        int stripColour = glb.AddMaterial("strip", new Color(0.06f, 0.3f, 0.2f, 1f));
        int arrow = glb.AddMaterial("direction", new Color(1f, 0.85f, 0.2f, 1f));
        var all = new Rect(0, 0, 1, 1);

        var top = new MeshData("MJ_Table_Desktop_Wall");
        top.Slot(felt);
        top.Box(new Vector3(0f, -0.05f, 0f), new Vector3(2 * half, 0.1f, 2 * half), n => (n == Vector3.up ? felt : wood, all));
        foreach (Vector3 side in new[] { Vector3.forward, Vector3.back, Vector3.right, Vector3.left })
        {
            Vector3 along = new(MathF.Abs(side.z), 0f, MathF.Abs(side.x));
            Vector3 size = along * (2 * half) + (Vector3.one - along - Vector3.up) * rail + Vector3.up * railHeight;
            top.Box(side * (half - rail / 2f) + Vector3.up * (railHeight / 2f), size, _ => (wood, all));
        }

        var pedestal = new MeshData("MJ_Table_Base");
        pedestal.Box(new Vector3(0f, -0.45f, 0f), new Vector3(2 * half - 0.6f, 0.7f, 2 * half - 0.6f), _ => (baseWood, all));

        // The strip: a flat square ring between 1.0 and 1.4 from the middle.
        var strip = new MeshData("strip");
        foreach (Vector3 side in new[] { Vector3.forward, Vector3.right, Vector3.back, Vector3.left })
        {
            Vector3 across = Vector3.Cross(Vector3.up, side);
            Vector3 inner = side * 1.0f, outer = side * 1.4f;
            strip.Quad(stripColour, Vector3.up, inner - across * 1.0f, inner + across * 1.0f, outer + across * 1.4f, outer - across * 1.4f,
                new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1));
        }

        int? root = null;
        glb.AddNode("MJ_Table_Desktop_Wall", root, Vector3.zero, glb.AddMesh(top));
        glb.AddNode("MJ_Table_Base", root, Vector3.zero, glb.AddMesh(pedestal));
        glb.AddNode("strip", root, new Vector3(0f, 0.004f, 0f), glb.AddMesh(strip));

        int container = glb.AddNode("container", root, new Vector3(0f, 0.01f, 0f));
        glb.AddNode("cutDownText", container, Vector3.zero, extras: new JsonObject
        {
            ["textMesh"] = new JsonObject
            {
                ["text"] = "00",
                ["fontSize"] = 64,
                ["characterSize"] = 0.05f,
                ["anchor"] = "MiddleCenter",
                ["alignment"] = "Center",
                ["color"] = new JsonArray(1f, 0.9f, 0.3f, 1f),
            },
        });
        glb.AddNode("playDetail", container, new Vector3(0f, -0.45f, 0f), extras: new JsonObject { ["spriteRenderer"] = new JsonObject() });

        int direction = glb.AddNode("direction", root, new Vector3(0f, 0.012f, 0f));
        Vector3[] seats = [Vector3.back, Vector3.right, Vector3.forward, Vector3.left];
        for (int n = 0; n < 4; n++)
        {
            Vector3 toward = seats[n], across = Vector3.Cross(Vector3.up, toward);
            var head = new MeshData("dir" + n);
            Vector3 tip = toward * 0.75f, baseMid = toward * 0.5f;
            int a = head.Vertex(baseMid - across * 0.18f, Vector3.up, new Vector2(0, 0));
            int b = head.Vertex(tip, Vector3.up, new Vector2(0.5f, 1));
            int c = head.Vertex(baseMid + across * 0.18f, Vector3.up, new Vector2(1, 0));
            head.Triangle(arrow, Vector3.up, a, b, c);
            glb.AddNode("dir" + n, direction, Vector3.zero, glb.AddMesh(head));
        }
        return glb.ToGlb();
    }

    /// <summary>A betting chip: a flat 16-sided disc 0.6 across, red with a white rim band, lying on y = 0.</summary>
    static byte[] Chip()
    {
        const int sides = 16;
        const float radius = 0.3f, height = 0.06f;
        var glb = new GlbWriter();
        int face = glb.AddMaterial("chip_face", new Color(0.75f, 0.1f, 0.12f, 1f));
        int rim = glb.AddMaterial("chip_rim", new Color(0.95f, 0.95f, 0.9f, 1f));
        var mesh = new MeshData("chip");
        mesh.Slot(face);
        mesh.Slot(rim);
        Vector3 At(int i, float y) => new(radius * MathF.Cos(2f * MathF.PI * i / sides), y, radius * MathF.Sin(2f * MathF.PI * i / sides));
        foreach ((float y, Vector3 normal) in new[] { (height, Vector3.up), (0f, Vector3.down) })
        {
            int centre = mesh.Vertex(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
            for (int i = 0; i < sides; i++)
            {
                Vector3 a = At(i, y), b = At(i + 1, y);
                mesh.Triangle(face, normal, centre, mesh.Vertex(a, normal, new Vector2(0.5f + a.x, 0.5f + a.z)), mesh.Vertex(b, normal, new Vector2(0.5f + b.x, 0.5f + b.z)));
            }
        }
        for (int i = 0; i < sides; i++)
        {
            Vector3 a = At(i, 0f), b = At(i + 1, 0f), n = ((a + b) * 0.5f).normalized;
            mesh.Quad(rim, n, a, b, b + Vector3.up * height, a + Vector3.up * height, new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1));
        }
        glb.AddNode("chip", null, Vector3.zero, glb.AddMesh(mesh));
        return glb.ToGlb();
    }

    /// <summary>A block figure 1.6 m tall facing +z: "Body", "Head" (with eyes on its front), "ArmL", "ArmR", "LegL", "LegR".</summary>
    static byte[] Role()
    {
        var glb = new GlbWriter();
        int shirt = glb.AddMaterial("role_shirt", new Color(0.2f, 0.35f, 0.75f, 1f));
        int skin = glb.AddMaterial("role_skin", new Color(0.95f, 0.78f, 0.62f, 1f));
        int trousers = glb.AddMaterial("role_trousers", new Color(0.2f, 0.2f, 0.25f, 1f));
        int eyes = glb.AddMaterial("role_eyes", new Color(0.05f, 0.05f, 0.05f, 1f));
        var all = new Rect(0, 0, 1, 1);
        int? root = null;
        void Part(string name, Vector3 at, Vector3 size, int material, Action<MeshData>? more = null)
        {
            var mesh = new MeshData(name);
            mesh.Box(Vector3.zero, size, _ => (material, all));
            more?.Invoke(mesh);
            glb.AddNode(name, root, at, glb.AddMesh(mesh));
        }
        Part("Body", new Vector3(0f, 0.95f, 0f), new Vector3(0.46f, 0.6f, 0.26f), shirt);
        Part("Head", new Vector3(0f, 1.43f, 0f), new Vector3(0.3f, 0.3f, 0.28f), skin, m =>
        {
            foreach (float x in new[] { -0.07f, 0.07f })
                m.Box(new Vector3(x, 0.03f, 0.142f), new Vector3(0.045f, 0.045f, 0.01f), _ => (eyes, all));
        });
        Part("ArmL", new Vector3(-0.31f, 0.95f, 0f), new Vector3(0.13f, 0.58f, 0.13f), shirt);
        Part("ArmR", new Vector3(0.31f, 0.95f, 0f), new Vector3(0.13f, 0.58f, 0.13f), shirt);
        Part("LegL", new Vector3(-0.12f, 0.33f, 0f), new Vector3(0.17f, 0.66f, 0.17f), trousers);
        Part("LegR", new Vector3(0.12f, 0.33f, 0f), new Vector3(0.17f, 0.66f, 0.17f), trousers);
        return glb.ToGlb();
    }

    /// <summary>
    /// An animator controller with the integer parameter "action": the first state plays at 0, and setting "action"
    /// to n (1 and up) goes to state n from any other state.
    /// </summary>
    static byte[] Controller(params string[] states)
    {
        var clips = new JsonArray();
        var list = new JsonArray();
        var any = new JsonArray();
        for (int i = 0; i < states.Length; i++)
        {
            string clip = states[i].ToLowerInvariant();
            clips.Add(new JsonObject { ["name"] = clip, ["length"] = 1.0, ["loop"] = i == 0 || states[i] == "Walk" });
            list.Add(new JsonObject { ["name"] = states[i], ["clip"] = clip });
            any.Add(new JsonObject
            {
                ["to"] = states[i],
                ["duration"] = 0.1,
                ["conditions"] = new JsonArray(new JsonObject { ["parameter"] = "action", ["mode"] = "equals", ["threshold"] = i }),
            });
        }
        var root = new JsonObject
        {
            ["parameters"] = new JsonArray(new JsonObject { ["name"] = "action", ["type"] = "int", ["default"] = 0 }),
            ["clips"] = clips,
            ["defaultState"] = states[0],
            ["states"] = list,
            ["anyState"] = any,
        };
        return System.Text.Encoding.UTF8.GetBytes(root.ToJsonString());
    }
}
