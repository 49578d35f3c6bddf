using Engine;
using Engine.UI;

namespace OrvUI;

/// <summary>
/// The scripts' label facade over the text component of its object: the usual text properties with safe defaults
/// when there is no text component, and <see cref="SetText"/>, which shapes Urdu, Hindi and Bengali first.
/// </summary>
public class OrvText : UIBehaviour
{
    private Text? _text;

    /// <summary>Gets or adds the widget and binds it to the object's text component (null when there is none).</summary>
    public static OrvText Create(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        var widget = go.GetComponent<OrvText>() ?? go.AddComponent<OrvText>();
        widget._text = go.GetComponent<Text>();
        return widget;
    }

    public Text? getTextComponent() => _text;

    public void Dispose() => _text = null;

    /// <summary>Writes the text shaped for the language code ("urdu", "in", "bn"; exact case); others unchanged.</summary>
    public void SetText(string text, string? lang)
    {
        var target = _text ?? throw new InvalidOperationException("OrvText on " + gameObject.name + " has no text component");
        target.text = ShapeFor(text, lang);
    }

    /// <summary>The text as it is written for a language code; a text with a broken surrogate pair stays raw (logged).</summary>
    public static string ShapeFor(string text, string? lang)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (lang is "urdu" or "in" or "bn" && HasUnpairedSurrogate(text))
        {
            EngineLog.LogWarning("Shaping for \"" + lang + "\": the text has an unpaired surrogate and is shown unshaped");
            return text;
        }

        return lang switch
        {
            "urdu" => ArabicShaper.Shape(text),
            "in" => DevanagariShaper.Shape(text),
            "bn" => BengaliShaper.Shape(text),
            _ => text,
        };
    }

    private static bool HasUnpairedSurrogate(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                i++;
            else if (char.IsSurrogate(text[i]))
                return true;
        }

        return false;
    }

    public string text
    {
        get => _text?.text ?? "";
        set
        {
            if (_text != null)
                _text.text = value;
        }
    }

    public int fontSize
    {
        get => _text?.fontSize ?? 0;
        set
        {
            if (_text != null)
                _text.fontSize = value;
        }
    }

    public int fontStyle
    {
        get => _text != null ? (int)_text.fontStyle : 0;
        set
        {
            if (_text != null)
                _text.fontStyle = (FontStyle)value;
        }
    }

    public bool supportRichText
    {
        get => _text?.supportRichText ?? false;
        set
        {
            if (_text != null)
                _text.supportRichText = value;
        }
    }

    public int alignment
    {
        get => _text != null ? (int)_text.alignment : (int)TextAnchor.MiddleCenter;
        set
        {
            if (_text != null)
                _text.alignment = (TextAnchor)value;
        }
    }

    public Font? font
    {
        get => _text?.font;
        set
        {
            if (_text != null)
                _text.font = value;
        }
    }

    public float preferredWidth => _text?.preferredWidth ?? 0f;

    public float preferredHeight => _text?.preferredHeight ?? 0f;

    public int horizontalOverflow
    {
        get => _text != null ? (int)_text.horizontalOverflow : 0;
        set
        {
            if (_text != null)
                _text.horizontalOverflow = (HorizontalWrapMode)value;
        }
    }

    public int verticalOverflow
    {
        get => _text != null ? (int)_text.verticalOverflow : 0;
        set
        {
            if (_text != null)
                _text.verticalOverflow = (VerticalWrapMode)value;
        }
    }

    public Color color
    {
        get => _text?.color ?? new Color(1f, 1f, 1f, 1f);
        set
        {
            if (_text != null)
                _text.color = value;
        }
    }

    private void OnDestroy() => _text = null;
}
