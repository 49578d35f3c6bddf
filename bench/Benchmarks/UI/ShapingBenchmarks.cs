using System.Text;
using BenchmarkDotNet.Attributes;
using Client.App;
using Engine;
using Engine.UI;
using OrvEvent;
using OrvUI;

namespace Benchmarks.UI;

/// <summary>
/// Bengali shaping of a 20-character label and a 200-character chat line by the shaper, beside what a user would
/// write instead: a single-pass matcher over the same tables (at each position the first row in stored order that
/// matches there), checked to give the same output.
/// </summary>
[MemoryDiagnoser]
public class ShapingBenchmarks
{
    // Words with clusters, reph, pre-base and two-part vowel signs, and plain letters.
    private const string Words =
        "\u0995\u09CD\u09B7\u09BF \u0995\u09B0\u09CD\u09AE \u0995\u09CB \u09A8\u09CD\u09A4\u09C7 \u0995\u09BF\u099F \u0996\u09C7\u09B2\u09BE ";

    private Dictionary<char, GlyphReplacement[]> _conjunctsByFirst = [];
    private Dictionary<char, GlyphReplacement[]> _splitByFirst = [];
    private string _text = "";

    [Params(20, 200)]
    public int Length { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var sb = new StringBuilder();
        while (sb.Length < Length)
            sb.Append(Words);
        _text = sb.ToString(0, Length);
        _conjunctsByFirst = ByFirst(BengaliShaper.ConjunctTable);
        _splitByFirst = ByFirst(BengaliShaper.SplitVowelTable);
        if (SinglePass() != BengaliShaper.Shape(_text))
            throw new InvalidOperationException("the single-pass matcher and the shaper disagree");
    }

    private static Dictionary<char, GlyphReplacement[]> ByFirst(IReadOnlyList<GlyphReplacement> table) =>
        table.GroupBy(r => r.from[0]).ToDictionary(g => g.Key, g => g.ToArray());

    private static string Match(string text, Dictionary<char, GlyphReplacement[]> rows)
    {
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length;)
        {
            bool hit = false;
            if (rows.TryGetValue(text[i], out var candidates))
            {
                foreach (var row in candidates)
                {
                    if (string.CompareOrdinal(text, i, row.from, 0, row.from.Length) == 0)
                    {
                        sb.Append(row.to);
                        i += row.from.Length;
                        hit = true;
                        break;
                    }
                }
            }

            if (!hit)
                sb.Append(text[i++]);
        }

        return sb.ToString();
    }

    [Benchmark(Baseline = true)]
    public string SinglePass()
    {
        char[] w = Match(_text, _conjunctsByFirst).ToCharArray();
        for (int j = 0; j + 1 < w.Length; j++)
        {
            if (w[j] == ' ')
                continue;
            char c = w[j + 1];
            foreach (char sign in "\u09BF\u09C7\u09C8")
            {
                if (c == sign)
                {
                    c = w[j];
                    w[j + 1] = c;
                    w[j] = sign;
                }
            }
        }

        char[] v = Match(new string(w), _splitByFirst).ToCharArray();
        for (int j = v.Length - 2; j >= 0; j--)
        {
            if (v[j] == BengaliShaper.Reph && v[j + 1] != ' ')
                (v[j], v[j + 1]) = (v[j + 1], v[j]);
        }

        return new string(v);
    }

    [Benchmark]
    public string Shaper() => BengaliShaper.Shape(_text);
}

/// <summary>
/// Devanagari shaping of a 20-character label and a 200-character chat line by the shaper, beside a single-pass
/// matcher over the same table: at each position the first row in stored order that matches there is replaced, and
/// the matcher looks again at the same position, so rows that match glyphs written by earlier rows (the i sign after a
/// conjunct, the e sign after ra below) still apply; checked to give the same output.
/// </summary>
[MemoryDiagnoser]
public class DevanagariShapingBenchmarks
{
    // Words with a chained conjunct and i sign, half forms, ra below with an e sign, reph, and plain letters.
    private const string Words = "क्षि हिन्दी में स्वागत है प्रधानमंत्री ट्रेन कर्म ";

    private Dictionary<char, GlyphReplacement[]> _rowsByFirst = [];
    private string _text = "";

    [Params(20, 200)]
    public int Length { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var sb = new StringBuilder();
        while (sb.Length < Length)
            sb.Append(Words);
        _text = sb.ToString(0, Length);
        _rowsByFirst = DevanagariShaper.GlyphTable.GroupBy(r => r.from[0]).ToDictionary(g => g.Key, g => g.ToArray());
        if (SinglePass() != DevanagariShaper.Shape(_text))
            throw new InvalidOperationException("the single-pass matcher and the shaper disagree");
    }

    [Benchmark(Baseline = true)]
    public string SinglePass()
    {
        // The text still to read sits at the end of the buffer; a replacement is written back in front of it.
        var pending = new StringBuilder(_text);
        var sb = new StringBuilder(_text.Length);
        int i = 0;
        while (i < pending.Length)
        {
            bool hit = false;
            if (_rowsByFirst.TryGetValue(pending[i], out var candidates))
            {
                foreach (var row in candidates)
                {
                    if (Matches(pending, i, row.from))
                    {
                        pending.Remove(i, row.from.Length).Insert(i, row.to);
                        hit = true;
                        break;
                    }
                }
            }

            if (!hit)
                sb.Append(pending[i++]);
        }

        char[] w = sb.ToString().ToCharArray();
        for (int j = 0; j + 1 < w.Length; j++)
        {
            if (w[j + 1] == '\u093F' && w[j] != ' ')
            {
                w[j + 1] = w[j];
                w[j] = '\u093F';
            }
        }

        return new string(w);
    }

    private static bool Matches(StringBuilder text, int at, string from)
    {
        if (at + from.Length > text.Length)
            return false;
        for (int k = 0; k < from.Length; k++)
        {
            if (text[at + k] != from[k])
                return false;
        }

        return true;
    }

    [Benchmark]
    public string Shaper() => DevanagariShaper.Shape(_text);
}

/// <summary>
/// Switching the language with 500 localised labels on screen: the language-change event reaches every label, each
/// asks the localiser, which writes the new text back; beside a loop that sets the 500 texts from the table directly.
/// Both include the frame that delivers the event.
/// </summary>
[MemoryDiagnoser]
public class LanguageSwitchBenchmark
{
    private const int Labels = 500;
    private readonly ManualClock _clock = new();
    private readonly Dictionary<string, string>[] _tables = [new(), new()];
    private Text[] _texts = [];
    private int _language;

    private sealed class TableLocalizer(LanguageSwitchBenchmark owner) : IUILocalizer
    {
        public string Get(string key) => owner._tables[owner._language][key];

        public void TextLocalize(string key, Transform target) =>
            target.sceneObject.GetComponent<OrvLocalize>()!.value = Get(key);
    }

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.ResetForTests();
        EngineLoop.Clock = _clock;
        OrvEventTrigger.Initilize();
        UISupport.initilize(new TableLocalizer(this), null, null, null);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        _texts = new Text[Labels];
        for (int i = 0; i < Labels; i++)
        {
            string key = "label_" + i;
            _tables[0][key] = "Label " + i;
            _tables[1][key] = "लेबल " + i;
            var go = new SceneObject(key, canvas.transform);
            go.AddComponent<RectTransform>();
            _texts[i] = go.AddComponent<Text>();
            _texts[i].text = key;
            OrvLocalize.Get(go);
        }

        Step();
    }

    private void Step()
    {
        _clock.Advance(1.0 / 60);
        EngineLoop.Step();
    }

    [Benchmark(Baseline = true)]
    public void DirectLoop()
    {
        _language ^= 1;
        var table = _tables[_language];
        for (int i = 0; i < _texts.Length; i++)
            _texts[i].text = table["label_" + i];
        Step();
    }

    [Benchmark]
    public void LocalisedLabels()
    {
        _language ^= 1;
        GlobalEventDispatcher.Instance.Dispatch(AppEventNames.LanguageChange);
        Step();
    }
}
