namespace Engine.Assets;

/// <summary>
/// Decoders for the asset kinds the bundle reader does not decode itself (audio clips, animator data): the audio and
/// animation code registers one per kind, and a bundle hands it the asset's name (without folder and extension) and
/// bytes. A decoder gives the object, or null for bytes it cannot read; an exception counts as null and is logged.
/// </summary>
public static class AssetDecoders
{
    static readonly object s_gate = new();
    static readonly Dictionary<AssetKind, Func<string, byte[], object?>> s_decoders = [];

    /// <summary>Registers the decoder of a kind, replacing an earlier one; it also takes precedence over the built-in decoding of that kind.</summary>
    public static void Register(AssetKind kind, Func<string, byte[], object?> decode)
    {
        ArgumentNullException.ThrowIfNull(decode);
        lock (s_gate)
            s_decoders[kind] = decode;
    }

    /// <summary>Removes the decoder of a kind; false when there was none.</summary>
    public static bool Unregister(AssetKind kind)
    {
        lock (s_gate)
            return s_decoders.Remove(kind);
    }

    /// <summary>True when a decoder is registered for the kind.</summary>
    public static bool IsRegistered(AssetKind kind)
    {
        lock (s_gate)
            return s_decoders.ContainsKey(kind);
    }

    internal static Func<string, byte[], object?>? Find(AssetKind kind)
    {
        lock (s_gate)
            return s_decoders.GetValueOrDefault(kind);
    }
}
