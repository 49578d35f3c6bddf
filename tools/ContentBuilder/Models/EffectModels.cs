using System.Text.Json.Nodes;
using Engine;
using Engine.Assets;

namespace ContentBuilder.Models;

/// <summary>
/// The table effects' own models, made in code as .glb files whose nodes carry meshes and particle emitters (as
/// "particleSystem" extras): a glowing ring on the table with rising sparks ("fx_ring"), a winner's burst of stars
/// and sparks ("fx_win"), a trail of sparks behind a flying chip or tile ("fx_trail"), and a beam the line effect
/// stretches ("fx_beam", whose mesh it replaces). One model per bundle ("effect/fx_ring", ...), like the table
/// models, so the pool service loads each by its resource path.
/// </summary>
internal static class EffectModels
{
    /// <summary>The model names, in a stable order.</summary>
    public static readonly string[] Names = ["fx_ring", "fx_win", "fx_trail", "fx_beam"];

    public static List<(string Name, AssetKind Kind, byte[] Bytes)>? Build(string name) => name switch
    {
        "fx_ring" => [("fx_ring.glb", AssetKind.Model, Ring())],
        "fx_win" => [("fx_win.glb", AssetKind.Model, Win())],
        "fx_trail" => [("fx_trail.glb", AssetKind.Model, Trail())],
        "fx_beam" => [("fx_beam.glb", AssetKind.Model, Beam())],
        _ => null,
    };

    static JsonObject Emitter(float lifetime, float speed, float size, float rate, Color color, string space = "Local", int max = 200) =>
        new()
        {
            ["particleSystem"] = new JsonObject
            {
                ["duration"] = 1f,
                ["loop"] = true,
                ["lifetime"] = lifetime,
                ["speed"] = speed,
                ["size"] = size,
                ["rate"] = rate,
                ["maxParticles"] = max,
                ["color"] = new JsonArray(color.r, color.g, color.b, color.a),
                ["space"] = space,
            },
        };

    // A flat ring in the horizontal plane, seen from above.
    static MeshData RingMesh(string name, int material, float inner, float outer, int sides = 32)
    {
        var mesh = new MeshData(name);
        mesh.Slot(material);
        for (int i = 0; i < sides; i++)
        {
            float a0 = 2f * MathF.PI * i / sides, a1 = 2f * MathF.PI * (i + 1) / sides;
            Vector3 P(float r, float a) => new(r * MathF.Cos(a), 0f, r * MathF.Sin(a));
            mesh.Quad(material, Vector3.up, P(inner, a0), P(inner, a1), P(outer, a1), P(outer, a0),
                new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1));
        }
        return mesh;
    }

    static byte[] Ring()
    {
        var glb = new GlbWriter();
        int glow = glb.AddMaterial("fx_ring_glow", new Color(1f, 0.82f, 0.25f, 0.75f));
        glb.AddNode("ring", null, new Vector3(0f, 0.01f, 0f), glb.AddMesh(RingMesh("ring", glow, 0.35f, 0.45f)));
        glb.AddNode("sparks", null, Vector3.zero, extras: Emitter(0.9f, 0.8f, 0.08f, 40f, new Color(1f, 0.9f, 0.4f, 1f)));
        return glb.ToGlb();
    }

    static byte[] Win()
    {
        var glb = new GlbWriter();
        int gold = glb.AddMaterial("fx_win_gold", new Color(1f, 0.85f, 0.2f, 0.85f));
        // A five-pointed star lying flat, 1 m across.
        var star = new MeshData("star");
        star.Slot(gold);
        int centre = star.Vertex(Vector3.zero, Vector3.up, new Vector2(0.5f, 0.5f));
        var rim = new List<int>();
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / 5f, r = i % 2 == 0 ? 0.5f : 0.2f;
            rim.Add(star.Vertex(new Vector3(r * MathF.Cos(a), 0f, r * MathF.Sin(a)), Vector3.up, new Vector2(0.5f, 0.5f)));
        }
        for (int i = 0; i < 10; i++)
            star.Triangle(gold, Vector3.up, centre, rim[(i + 1) % 10], rim[i]);
        glb.AddNode("star", null, new Vector3(0f, 0.02f, 0f), glb.AddMesh(star));
        glb.AddNode("halo", null, new Vector3(0f, 0.015f, 0f), glb.AddMesh(RingMesh("halo", gold, 0.6f, 0.7f)));
        glb.AddNode("burst", null, new Vector3(0f, 0.2f, 0f), extras: Emitter(1.2f, 2.2f, 0.12f, 90f, new Color(1f, 0.95f, 0.5f, 1f), max: 300));
        return glb.ToGlb();
    }

    static byte[] Trail()
    {
        var glb = new GlbWriter();
        glb.AddNode("trail", null, Vector3.zero, extras: Emitter(0.5f, 0.1f, 0.1f, 60f, new Color(1f, 0.75f, 0.3f, 0.9f), space: "World"));
        return glb.ToGlb();
    }

    static byte[] Beam()
    {
        var glb = new GlbWriter();
        int light = glb.AddMaterial("fx_beam_light", new Color(0.4f, 0.85f, 1f, 0.7f));
        var mesh = new MeshData("beam");
        mesh.Slot(light);
        mesh.Box(new Vector3(0f, 0f, 0.5f), new Vector3(0.1f, 0.1f, 1f), _ => (light, new Rect(0, 0, 1, 1)));
        glb.AddNode("beam", null, Vector3.zero, glb.AddMesh(mesh));
        glb.AddNode("motes", null, Vector3.zero, extras: Emitter(0.6f, 0.3f, 0.06f, 25f, new Color(0.6f, 0.9f, 1f, 1f)));
        return glb.ToGlb();
    }
}
