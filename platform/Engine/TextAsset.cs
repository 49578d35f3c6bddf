using System.Text;

namespace Engine;

/// <summary>A text or binary resource: its raw bytes and their text read as UTF-8.</summary>
public sealed class TextAsset
{
    static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    string? _text;

    /// <summary>Makes an asset named <paramref name="name"/> holding <paramref name="bytes"/>.</summary>
    public TextAsset(string name, byte[] bytes)
    {
        this.name = name ?? throw new ArgumentNullException(nameof(name));
        this.bytes = bytes ?? throw new ArgumentNullException(nameof(bytes));
    }

    /// <summary>The resource's name: its file name without folder and extension.</summary>
    public string name { get; }

    /// <summary>The raw bytes of the resource, as stored.</summary>
    public byte[] bytes { get; }

    /// <summary>The bytes read as UTF-8 text, without a leading byte-order mark.</summary>
    public string text => _text ??= Decode(bytes);

    /// <inheritdoc/>
    public override string ToString() => text;

    internal static string Decode(byte[] data)
    {
        var span = data.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            span = span[3..];
        return s_utf8.GetString(span);
    }
}
