using System.Buffers;

namespace Client.Foundation;

/// <summary>
/// A growable run of characters over arrays rented from the shared pool, for writers that build one long text and
/// then copy it out once. Dispose gives the array back.
/// </summary>
internal sealed class PooledCharBuffer : IDisposable
{
    private char[] _chars;
    private int _length;

    public PooledCharBuffer(int capacity = 256) => _chars = ArrayPool<char>.Shared.Rent(capacity);

    public int Length => _length;

    public void Append(char c)
    {
        if (_length == _chars.Length)
        {
            Grow(1);
        }

        _chars[_length++] = c;
    }

    public void Append(string text) => Append(text.AsSpan());

    public void Append(ReadOnlySpan<char> text)
    {
        if (text.Length > _chars.Length - _length)
        {
            Grow(text.Length);
        }

        text.CopyTo(_chars.AsSpan(_length));
        _length += text.Length;
    }

    /// <summary>Room for at least the given number of characters at the end; <see cref="Advance"/> commits them.</summary>
    public Span<char> Reserve(int count)
    {
        if (count > _chars.Length - _length)
        {
            Grow(count);
        }

        return _chars.AsSpan(_length);
    }

    public void Advance(int count) => _length += count;

    /// <summary>The characters from start to the end, which then leave the buffer.</summary>
    public string Cut(int start)
    {
        var text = new string(_chars, start, _length - start);
        _length = start;
        return text;
    }

    public override string ToString() => new(_chars, 0, _length);

    public void Dispose()
    {
        var chars = _chars;
        _chars = [];
        _length = 0;
        if (chars.Length > 0)
        {
            ArrayPool<char>.Shared.Return(chars);
        }
    }

    private void Grow(int needed)
    {
        var size = (int)Math.Max(Math.Min(_chars.Length * 2L, Array.MaxLength), _length + (long)needed);
        var bigger = ArrayPool<char>.Shared.Rent(size);
        _chars.AsSpan(0, _length).CopyTo(bigger);
        var old = _chars;
        _chars = bigger;
        if (old.Length > 0)
        {
            ArrayPool<char>.Shared.Return(old);
        }
    }
}
