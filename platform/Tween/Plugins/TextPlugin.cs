using System.Runtime.CompilerServices;
using System.Text;

namespace Tween.Plugins;

/// <summary>
/// Types a text in character by character. With rich text, tags are never cut: the tags up to the typed point are
/// written whole, and every later tag is written too (without its text) so that open tags stay closed.
/// </summary>
internal sealed class TextPlugin : TweenPlugin
{
    public static readonly TextPlugin Instance = new();

    private static readonly string[] TagNames = ["b", "i", "size", "color", "material", "quad"];
    private static readonly StringBuilder Builder = new();

    public override ValueKind Kind => ValueKind.Text;

    public override void ReadStart(Tweener t)
    {
    }

    public override void SetEnd(Tweener t, bool relative)
    {
        t.lastTextLength = -1;
    }

    public override void Apply(Tweener t, float e, int increments)
    {
        string end = t.endObject as string ?? string.Empty;
        bool rich = t.extra is true;
        int visible = rich ? VisibleLength(end) : end.Length;
        int count = (int)MathF.Round(Math.Clamp(e, 0f, 1f) * visible);
        if (count == t.lastTextLength)
        {
            return;
        }

        t.lastTextLength = count;
        string text = count >= visible ? end : rich ? Typed(end, count) : end.Substring(0, count);
        Unsafe.As<Action<Tweener, string>>(t.setter!)(t, text);
    }

    public override float Distance(Tweener t)
    {
        string end = t.endObject as string ?? string.Empty;
        return t.extra is true ? VisibleLength(end) : end.Length;
    }

    /// <summary>The number of characters shown (tags not counted).</summary>
    internal static int VisibleLength(string text)
    {
        int n = 0;
        for (int i = 0; i < text.Length;)
        {
            int tag = TagLength(text, i);
            if (tag > 0)
            {
                i += tag;
                continue;
            }

            n++;
            i++;
        }

        return n;
    }

    /// <summary>The text with its first <paramref name="count"/> shown characters and all of its tags.</summary>
    internal static string Typed(string text, int count)
    {
        StringBuilder sb = Builder.Clear();
        int shown = 0;
        for (int i = 0; i < text.Length;)
        {
            int tag = TagLength(text, i);
            if (tag > 0)
            {
                sb.Append(text, i, tag);
                i += tag;
                continue;
            }

            if (shown < count)
            {
                sb.Append(text[i]);
                shown++;
            }

            i++;
        }

        return sb.ToString();
    }

    /// <summary>The length of a rich-text tag starting at <paramref name="start"/>, or 0 when there is none.</summary>
    internal static int TagLength(string text, int start)
    {
        if (text[start] != '<')
        {
            return 0;
        }

        int close = text.IndexOf('>', start + 1);
        if (close < 0)
        {
            return 0;
        }

        int nameStart = start + 1;
        if (nameStart < close && text[nameStart] == '/')
        {
            nameStart++;
        }

        int nameEnd = nameStart;
        while (nameEnd < close && char.IsAsciiLetter(text[nameEnd]))
        {
            nameEnd++;
        }

        if (nameEnd == nameStart || (nameEnd < close && text[nameEnd] != '=' && text[nameEnd] != ' '))
        {
            return 0;
        }

        ReadOnlySpan<char> name = text.AsSpan(nameStart, nameEnd - nameStart);
        foreach (string known in TagNames)
        {
            if (name.SequenceEqual(known))
            {
                return close - start + 1;
            }
        }

        return 0;
    }
}
