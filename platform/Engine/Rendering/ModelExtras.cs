using System.Buffers.Binary;
using System.Text;
using System.Text.Json.Nodes;
using Engine.UI;

namespace Engine.Rendering;

/// <summary>
/// Adds the components a glTF model's nodes describe in their "extras" to the model's loaded scene objects: a
/// <c>"textMesh"</c> object (text, fontSize, characterSize, anchor and alignment by name, color as four numbers)
/// becomes a <see cref="TextMesh"/>, a <c>"spriteRenderer"</c> object a <see cref="SpriteRenderer"/>, and a
/// <c>"particleSystem"</c> object (duration, loop, lifetime, speed, size, rate and maxParticles as numbers, color as
/// four numbers, space "World" or "Local") a <see cref="ParticleSystem"/> with its renderer. The table models carry
/// their countdown text, play-detail image and effect emitters this way, since glTF has no such parts of its own.
/// </summary>
public static class ModelExtras
{
    const int MaxDepth = 256;

    /// <summary>
    /// Reads the extras from the .glb bytes and adds the components under <paramref name="root"/>, whose children are
    /// the scene's nodes (as a model loads). Gives the number of components added; bytes that are not a .glb add
    /// nothing and log an error.
    /// </summary>
    public static int Apply(SceneObject root, byte[] glb)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(glb);
        JsonObject? json = ReadJson(glb);
        if (json is null)
        {
            EngineLog.LogError($"Model extras of \"{root.name}\": not a glTF binary");
            return 0;
        }
        try
        {
            if (json["nodes"] is not JsonArray nodes || json["scenes"]?[json["scene"]?.GetValue<int>() ?? 0]?["nodes"] is not JsonArray top)
                return 0;
            return Walk(root.transform, top, nodes, 0);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException or IndexOutOfRangeException)
        {
            EngineLog.LogError($"Model extras of \"{root.name}\": {e.Message}");
            return 0;
        }
    }

    static int Walk(Transform parent, JsonArray indices, JsonArray nodes, int depth)
    {
        if (depth > MaxDepth)
            return 0;
        int added = 0;
        var used = new HashSet<Transform>();
        foreach (JsonNode? entry in indices)
        {
            int index = entry?.GetValue<int>() ?? -1;
            if (index < 0 || index >= nodes.Count || nodes[index] is not JsonObject node)
                continue;
            string name = node["name"]?.GetValue<string>() ?? "node" + index;
            // Nodes become children in their order; the first child of the name not matched yet is this node's object.
            Transform? child = null;
            for (int i = 0; i < parent.childCount && child is null; i++)
            {
                Transform candidate = parent.GetChild(i);
                if (candidate.name == name && used.Add(candidate))
                    child = candidate;
            }
            if (child is null)
                continue;
            if (node["extras"] is JsonObject extras)
                added += AddComponents(child.sceneObject, extras);
            if (node["children"] is JsonArray children)
                added += Walk(child, children, nodes, depth + 1);
        }
        return added;
    }

    static int AddComponents(SceneObject obj, JsonObject extras)
    {
        int added = 0;
        if (extras["textMesh"] is JsonObject text)
        {
            TextMesh tm = obj.GetComponent<TextMesh>() ?? obj.AddComponent<TextMesh>();
            if (text["text"] is JsonValue t)
                tm.text = t.GetValue<string>();
            if (text["fontSize"] is JsonValue size)
                tm.fontSize = size.GetValue<int>();
            if (text["characterSize"] is JsonValue characterSize)
                tm.characterSize = characterSize.GetValue<float>();
            if (text["anchor"] is JsonValue anchor && Enum.TryParse(anchor.GetValue<string>(), out TextAnchor a))
                tm.anchor = a;
            if (text["alignment"] is JsonValue alignment && Enum.TryParse(alignment.GetValue<string>(), out TextAlignment al))
                tm.alignment = al;
            if (text["color"] is JsonArray { Count: 4 } c)
                tm.color = new Color(c[0]!.GetValue<float>(), c[1]!.GetValue<float>(), c[2]!.GetValue<float>(), c[3]!.GetValue<float>());
            added++;
        }
        if (extras["particleSystem"] is JsonObject particles)
        {
            AddParticles(obj, particles);
            added++;
        }
        if (extras["spriteRenderer"] is JsonObject)
        {
            if (obj.GetComponent<SpriteRenderer>() is null)
                obj.AddComponent<SpriteRenderer>();
            added++;
        }
        return added;
    }

    static void AddParticles(SceneObject obj, JsonObject p)
    {
        ParticleSystem ps = obj.GetComponent<ParticleSystem>() ?? obj.AddComponent<ParticleSystem>();
        if (obj.GetComponent<ParticleSystemRenderer>() is null)
            obj.AddComponent<ParticleSystemRenderer>();
        ParticleSystem.MainModule main = ps.main;
        if (p["duration"] is JsonValue duration)
            main.duration = duration.GetValue<float>();
        if (p["loop"] is JsonValue loop)
            main.loop = loop.GetValue<bool>();
        if (p["lifetime"] is JsonValue lifetime)
            main.startLifetime = lifetime.GetValue<float>();
        if (p["speed"] is JsonValue speed)
            main.startSpeed = speed.GetValue<float>();
        if (p["size"] is JsonValue size)
            main.startSize = size.GetValue<float>();
        if (p["maxParticles"] is JsonValue max)
            main.maxParticles = max.GetValue<int>();
        if (p["color"] is JsonArray { Count: 4 } c)
            main.startColor = new Color(c[0]!.GetValue<float>(), c[1]!.GetValue<float>(), c[2]!.GetValue<float>(), c[3]!.GetValue<float>());
        if (p["space"] is JsonValue space && Enum.TryParse(space.GetValue<string>(), out ParticleSystemSimulationSpace sp))
            main.simulationSpace = sp;
        if (p["rate"] is JsonValue rate)
            ps.emission.rateOverTime = rate.GetValue<float>();
    }

    static JsonObject? ReadJson(byte[] glb)
    {
        if (glb.Length < 20 || BinaryPrimitives.ReadUInt32LittleEndian(glb) != 0x46546C67
            || BinaryPrimitives.ReadUInt32LittleEndian(glb.AsSpan(16)) != 0x4E4F534A)
            return null;
        uint length = BinaryPrimitives.ReadUInt32LittleEndian(glb.AsSpan(12));
        if (length > glb.Length - 20)
            return null;
        try
        {
            return JsonNode.Parse(Encoding.UTF8.GetString(glb, 20, (int)length), null, new System.Text.Json.JsonDocumentOptions { MaxDepth = 64 }) as JsonObject;
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }
}
