namespace Engine;

/// <summary>
/// A set of layers as bits (bit n is layer n), convertible to and from an int, and the project's layer names. The
/// table below is the project's: the engine's built-in layers 0 to 5 and the game scene's layers from 8 on.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    private static readonly string[] s_names = BuildNames();

    private int m_Mask;

    /// <summary>The mask's bits.</summary>
    public int value
    {
        readonly get => m_Mask;
        set => m_Mask = value;
    }

    public static implicit operator int(LayerMask mask) => mask.m_Mask;

    public static implicit operator LayerMask(int bits) => new() { m_Mask = bits };

    /// <summary>The index of the layer with that name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string layerName)
    {
        if (string.IsNullOrEmpty(layerName))
            return -1;
        for (int i = 0; i < s_names.Length; i++)
        {
            if (string.Equals(s_names[i], layerName, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    /// <summary>The name of the layer (0 to 31); "" for an unnamed layer or an index out of range.</summary>
    public static string LayerToName(int layer) => (uint)layer < 32u ? s_names[layer] : "";

    /// <summary>The mask with the bits of the named layers; names that no layer has add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        int mask = 0;
        foreach (string name in layerNames)
        {
            int layer = NameToLayer(name);
            if (layer >= 0)
                mask |= 1 << layer;
        }
        return mask;
    }

    private static string[] BuildNames()
    {
        var names = new string[32];
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        string[] game =
        [
            "Role", "MainRole", "Ground", "GroundMask", "BlockCameraMask", "BlockWallMask", "Teleporter", "Drop", "Title",
            "Npc", "Trap", "CGRole", "OcclusionMask", "SceneEffectMask", "AirWallMask", "TransparentFXNpc", "NoMainCamera",
        ];
        for (int i = 0; i < game.Length; i++)
            names[8 + i] = game[i];
        return names;
    }

    public readonly bool Equals(LayerMask other) => m_Mask == other.m_Mask;
    public override readonly bool Equals(object? obj) => obj is LayerMask other && Equals(other);
    public override readonly int GetHashCode() => m_Mask;
    public static bool operator ==(LayerMask left, LayerMask right) => left.m_Mask == right.m_Mask;
    public static bool operator !=(LayerMask left, LayerMask right) => left.m_Mask != right.m_Mask;
    public override readonly string ToString() => m_Mask.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
