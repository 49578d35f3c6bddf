using System.Buffers;

namespace Client.Foundation;

/// <summary>
/// A growable run of characters over arrays rented from the shared pool, for writers that build one long text and
/// then copy it out once. It grows by adding an array as large as the text so far, never by copying what was written
/// into a larger one, so a long text is copied only once, into the string. Dispose gives the arrays back.
/// </summary>
internal sealed class PooledCharBuffer : IDisposable
{
    /// <summary>The array being written to and the characters in it.</summary>
    private char[] _chars;
    private int _length;

    /// <summary>The arrays filled before it, oldest first, each with the characters it holds.</summary>
    private (char[] Chars, int Length)[] _earlier = [];
    private int _earlierCount;

    /// <summary>The characters in the earlier arrays.</summary>
    private int _before;

    public PooledCharBuffer(int capacity = 256) => _chars = ArrayPool<char>.Shared.Rent(capacity);

    public int Length => _before + _length;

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
        var room = _chars.Length - _length;
        if (text.Length > room)
        {
            text[..room].CopyTo(_chars.AsSpan(_length));
            _length += room;
            text = text[room..];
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
        string text;
        if (start >= _before)
        {
            text = new string(_chars, start - _before, _length - (start - _before));
        }
        else
        {
            text = string.Create(Length - start, (Buffer: this, Start: start), static (span, state) => state.Buffer.CopyTo(span, state.Start));
            while (start < _before)
            {
                // Back to the array that holds the start.
                ArrayPool<char>.Shared.Return(_chars);
                (_chars, _length) = _earlier[--_earlierCount];
                _earlier[_earlierCount] = default;
                _before -= _length;
            }
        }

        _length = start - _before;
        return text;
    }

    public override string ToString() => string.Create(Length, this, static (span, buffer) => buffer.CopyTo(span, 0));

    /// <summary>Copies the characters from start to the end into the span.</summary>
    private void CopyTo(Span<char> destination, int start)
    {
        var at = 0;
        var skip = start;
        for (var i = 0; i <= _earlierCount; i++)
        {
            var (chars, length) = i < _earlierCount ? _earlier[i] : (_chars, _length);
            if (skip >= length)
            {
                skip -= length;
                continue;
            }

            chars.AsSpan(skip, length - skip).CopyTo(destination[at..]);
            at += length - skip;
            skip = 0;
        }
    }

    public void Dispose()
    {
        for (var i = 0; i < _earlierCount; i++)
        {
            ArrayPool<char>.Shared.Return(_earlier[i].Chars);
            _earlier[i] = default;
        }

        var chars = _chars;
        _chars = [];
        _length = 0;
        _earlierCount = 0;
        _before = 0;
        if (chars.Length > 0)
        {
            ArrayPool<char>.Shared.Return(chars);
        }
    }

    /// <summary>Moves on to a new array with room for the given number of characters and as many as written so far.</summary>
    private void Grow(int needed)
    {
        var size = Math.Max(needed, Math.Min(Length, Array.MaxLength));
        var next = ArrayPool<char>.Shared.Rent(size);
        if (_earlierCount == _earlier.Length)
        {
            Array.Resize(ref _earlier, Math.Max(4, _earlierCount * 2));
        }

        _earlier[_earlierCount++] = (_chars, _length);
        _before += _length;
        _chars = next;
        _length = 0;
    }
}
