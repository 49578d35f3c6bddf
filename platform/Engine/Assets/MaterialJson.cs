using System.Text.Json;
using Engine.Rendering;

namespace Engine.Assets;

/// <summary>
/// The stored form of a material, in bundles (".mat" assets) and built-in resources (".mat" files):
/// <c>{"shader": "UI/Default", "renderQueue": 3000, "floats": {"_Speed": 1}, "ints": {"_Cells": 4},
/// "colors": {"_Color": [r, g, b, a]}, "vectors": {"_Dir": [x, y, z, w]}, "textures": {"_MainTex": "name"}}</c>.
/// Only "shader" is required; a shader name no code registered is registered as it stands.
/// </summary>
public static class MaterialJson
{
    /// <summary>
    /// Reads a material; a texture it names is asked of <paramref name="resolveTexture"/>, and a texture that is not
    /// there makes the whole material null (the resolver logs why). Bad data throws <see cref="JsonException"/>,
    /// <see cref="InvalidDataException"/> or <see cref="InvalidOperationException"/>.
    /// </summary>
    public static Material? Read(string name, byte[] bytes, Func<string, Texture2D?> resolveTexture)
    {
        ArgumentNullException.ThrowIfNull(resolveTexture);
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        string shaderName = root.GetProperty("shader").GetString() ?? "";
        if (shaderName.Length == 0)
            throw new InvalidDataException("no shader named");
        var material = new Material(Shader.Find(shaderName) ?? Shader.Register(shaderName)) { name = name };
        if (root.TryGetProperty("renderQueue", out var queue))
            material.renderQueue = queue.GetInt32();
        foreach (var f in Properties(root, "floats"))
            material.SetFloat(f.Name, f.Value.GetSingle());
        foreach (var i in Properties(root, "ints"))
            material.SetInt(i.Name, i.Value.GetInt32());
        foreach (var c in Properties(root, "colors"))
            material.SetColor(c.Name, new Color(Four(c.Value, 0), Four(c.Value, 1), Four(c.Value, 2), Four(c.Value, 3)));
        foreach (var v in Properties(root, "vectors"))
            material.SetVector(v.Name, new Vector4(Four(v.Value, 0), Four(v.Value, 1), Four(v.Value, 2), Four(v.Value, 3)));
        foreach (var t in Properties(root, "textures"))
        {
            var texture = resolveTexture(t.Value.GetString() ?? "");
            if (texture == null)
                return null;
            material.SetTexture(t.Name, texture);
        }
        return material;
    }

    static float Four(JsonElement array, int index) =>
        array.ValueKind == JsonValueKind.Array && array.GetArrayLength() == 4
            ? array[index].GetSingle()
            : throw new InvalidDataException("a colour or vector is not four numbers");

    static IEnumerable<JsonProperty> Properties(JsonElement root, string key) =>
        root.TryGetProperty(key, out var obj) && obj.ValueKind == JsonValueKind.Object ? obj.EnumerateObject() : [];
}
