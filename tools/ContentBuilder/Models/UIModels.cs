using Engine;
using Engine.Assets;

namespace ContentBuilder.Models;

/// <summary>
/// The models a UI model view shows, made in code: a character body whose mount nodes carry the mount-point names
/// ("hest" on the upper back, under "Body"; "weapon" at the right hand, under "ArmR"), a pair of wings and a sword.
/// A part's origin is the point it hangs from, so it sits on the mount node as it is. Models face +z, +y up, metres.
/// </summary>
internal static class UIModels
{
    /// <summary>The model names a bundle can list, in a stable order.</summary>
    public static readonly string[] Names = ["hero", "hero_wing", "hero_sword"];

    /// <summary>The assets of a model by its name, or null for a name that is not one of these models.</summary>
    public static List<(string Name, AssetKind Kind, byte[] Bytes)>? Build(string name) => name switch
    {
        "hero" => [("hero.glb", AssetKind.Model, Hero())],
        "hero_wing" => [("hero_wing.glb", AssetKind.Model, Wing())],
        "hero_sword" => [("hero_sword.glb", AssetKind.Model, Sword())],
        _ => null,
    };

    static readonly Rect All = new(0, 0, 1, 1);

    static int Box(GlbWriter glb, string name, int? parent, Vector3 at, Vector3 size, int material)
    {
        var mesh = new MeshData(name);
        mesh.Box(Vector3.zero, size, _ => (material, All));
        return glb.AddNode(name, parent, at, glb.AddMesh(mesh));
    }

    /// <summary>A block figure 1.6 m tall in a red tunic with a belt, its mount nodes empty.</summary>
    static byte[] Hero()
    {
        var glb = new GlbWriter();
        int tunic = glb.AddMaterial("hero_tunic", new Color(0.75f, 0.18f, 0.15f, 1f));
        int skin = glb.AddMaterial("hero_skin", new Color(0.93f, 0.76f, 0.6f, 1f));
        int hair = glb.AddMaterial("hero_hair", new Color(0.2f, 0.12f, 0.06f, 1f));
        int belt = glb.AddMaterial("hero_belt", new Color(0.9f, 0.72f, 0.2f, 1f));
        int legs = glb.AddMaterial("hero_legs", new Color(0.18f, 0.2f, 0.3f, 1f));
        int eyes = glb.AddMaterial("hero_eyes", new Color(0.05f, 0.05f, 0.05f, 1f));

        int body = Box(glb, "Body", null, new Vector3(0f, 0.95f, 0f), new Vector3(0.46f, 0.6f, 0.26f), tunic);
        Box(glb, "Belt", body, new Vector3(0f, -0.22f, 0f), new Vector3(0.48f, 0.07f, 0.28f), belt);
        glb.AddNode("hest", body, new Vector3(0f, 0.16f, -0.14f));

        var head = new MeshData("Head");
        head.Box(Vector3.zero, new Vector3(0.3f, 0.3f, 0.28f), _ => (skin, All));
        head.Box(new Vector3(0f, 0.13f, -0.02f), new Vector3(0.32f, 0.07f, 0.3f), _ => (hair, All));
        foreach (float x in new[] { -0.07f, 0.07f })
            head.Box(new Vector3(x, 0.03f, 0.142f), new Vector3(0.045f, 0.045f, 0.01f), _ => (eyes, All));
        glb.AddNode("Head", null, new Vector3(0f, 1.43f, 0f), glb.AddMesh(head));

        Box(glb, "ArmL", null, new Vector3(-0.31f, 0.95f, 0f), new Vector3(0.13f, 0.58f, 0.13f), tunic);
        int armR = Box(glb, "ArmR", null, new Vector3(0.31f, 0.95f, 0f), new Vector3(0.13f, 0.58f, 0.13f), tunic);
        glb.AddNode("weapon", armR, new Vector3(0f, -0.27f, 0.04f));
        Box(glb, "LegL", null, new Vector3(-0.12f, 0.33f, 0f), new Vector3(0.17f, 0.66f, 0.17f), legs);
        Box(glb, "LegR", null, new Vector3(0.12f, 0.33f, 0f), new Vector3(0.17f, 0.66f, 0.17f), legs);
        return glb.ToGlb();
    }

    /// <summary>Two stepped white-and-gold wings spreading out and up from the point between them.</summary>
    static byte[] Wing()
    {
        var glb = new GlbWriter();
        int feather = glb.AddMaterial("wing_feather", new Color(0.95f, 0.95f, 0.98f, 1f));
        int edge = glb.AddMaterial("wing_edge", new Color(0.95f, 0.75f, 0.2f, 1f));
        var mesh = new MeshData("Wing");
        foreach (float side in new[] { -1f, 1f })
        {
            // Three feather rows, each further out, higher up and a little further back.
            for (int row = 0; row < 3; row++)
            {
                float reach = 0.2f + row * 0.2f;
                mesh.Box(new Vector3(side * reach, 0.05f + row * 0.1f, -0.03f - row * 0.02f), new Vector3(0.24f, 0.5f - row * 0.1f, 0.03f),
                    _ => (feather, All));
            }
            mesh.Box(new Vector3(side * 0.42f, 0.42f, -0.06f), new Vector3(0.64f, 0.04f, 0.035f), _ => (edge, All));
        }
        glb.AddNode("Wing", null, Vector3.zero, glb.AddMesh(mesh));
        return glb.ToGlb();
    }

    /// <summary>A sword held upright: grip at the origin, gold guard, a long steel blade going up.</summary>
    static byte[] Sword()
    {
        var glb = new GlbWriter();
        int grip = glb.AddMaterial("sword_grip", new Color(0.35f, 0.2f, 0.1f, 1f));
        int guard = glb.AddMaterial("sword_guard", new Color(0.95f, 0.75f, 0.2f, 1f));
        int blade = glb.AddMaterial("sword_blade", new Color(0.8f, 0.84f, 0.9f, 1f));
        var mesh = new MeshData("Sword");
        mesh.Box(new Vector3(0f, 0f, 0f), new Vector3(0.04f, 0.16f, 0.04f), _ => (grip, All));
        mesh.Box(new Vector3(0f, 0.1f, 0f), new Vector3(0.22f, 0.04f, 0.06f), _ => (guard, All));
        mesh.Box(new Vector3(0f, 0.5f, 0f), new Vector3(0.07f, 0.76f, 0.015f), _ => (blade, All));
        glb.AddNode("Sword", null, Vector3.zero, glb.AddMesh(mesh));
        return glb.ToGlb();
    }
}
