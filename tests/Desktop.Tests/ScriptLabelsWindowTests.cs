using Engine;
using Engine.Rendering;
using Engine.UI;
using OrvUI;

namespace Desktop.Tests;

/// <summary>
/// Labels set through the text widget in each script the shipped fonts draw, in a real window: every character shown
/// has a glyph (no fallback box) and leaves ink in its label's box; Bengali and Hindi are drawn from the shaped-font
/// atlases. The screenshot is kept beside the test binaries.
/// </summary>
[Collection("Window")]
public sealed class ScriptLabelsWindowTests : IDisposable
{
    static readonly Color32 Background = new(20, 20, 40, 255);

    public ScriptLabelsWindowTests() => EngineRuntime.ResetForTests();

    public void Dispose() => EngineRuntime.ResetForTests();

    static Text Label(Transform parent, Font font, string name, float y)
    {
        var obj = new SceneObject(name, parent);
        var rt = obj.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = Vector2.zero;
        rt.pivot = Vector2.zero;
        rt.anchoredPosition = new Vector2(20, y);
        rt.sizeDelta = new Vector2(760, 90);
        var text = obj.AddComponent<Text>();
        text.font = font;
        text.fontSize = 48;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        return text;
    }

    [Fact]
    public void EachScriptsLabelDrawsEveryCharacterWithARealGlyph()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "The window test needs a display: run it through ./test.sh, which starts xvfb-run when there is none");
        using var window = new RaylibWindowBackend(800, 780, "Script labels") { ClearColor = Background };
        EngineLoop.Host = window;
        EngineLoop.Clock = new ManualClock();
        Font font = Font.GetDefault() ?? throw new InvalidOperationException("the shipped fonts were not found");
        var root = new SceneObject("Canvas").AddComponent<Canvas>().transform;

        var labels = new (string Name, string Text, string Lang)[]
        {
            ("Latin", "Teen Patti 100", "en"),
            ("Urdu", "پاکستان میں خوش آمدید 2026", "urdu"),
            ("Arabic", "لا إله بِسم السلام", "urdu"),
            ("Chinese", "你好世界", "zh"),
            ("Bengali", "স্বাগতম দিন কর্ম ক্ষমা", "bn"),
            ("Hindi", "हिन्दी में स्वागत है", "in"),
        };
        var shown = new List<(Text Label, float Y)>();
        for (int i = 0; i < labels.Length; i++)
        {
            float y = 660 - i * 125;
            var label = Label(root, font, labels[i].Name, y);
            OrvText.Create(label.sceneObject).SetText(labels[i].Text, labels[i].Lang);
            shown.Add((label, y));
        }

        for (int i = 0; i < 3; i++)
            EngineLoop.Step();
        string shot = Path.Combine(AppContext.BaseDirectory, "screenshots", "script-labels.png");
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
        Assert.True(window.SaveScreenshot(shot));
        Texture2D frame = Texture2D.FromImageBytes(File.ReadAllBytes(shot))!;

        foreach (var (label, y) in shown)
        {
            foreach (char c in label.text.Where(c => c != ' '))
                Assert.True(font.HasCharacter(c), $"{label.name}: no glyph for U+{(int)c:X4}");
            int ink = 0;
            for (int py = (int)y; py < y + 90; py++)
                for (int px = 20; px < 780; px++)
                {
                    var p = frame.GetPixel32(px, py);
                    if (p.r > 180 && p.g > 180 && p.b > 180)
                        ink++;
                }
            Assert.True(ink > 300, $"{label.name}: {ink} bright pixels");
        }

        // The Urdu label shows presentation forms in display order: the number that ends the sentence comes first.
        Assert.StartsWith("2026 ", shown[1].Label.text, StringComparison.Ordinal);
        Assert.All(shown[1].Label.text.Where(c => c is >= '\u0600' and <= '\u06FF'), c => Assert.Fail($"unshaped U+{(int)c:X4}"));

        // The Indic labels show the shapers' output: clusters as private-use glyphs, no virama or hasant left joining
        // two letters, and the pre-base i sign in front of its letter.
        foreach (var (label, _) in shown.Skip(4))
        {
            Assert.Contains(label.text, c => c is >= '\uE000' and <= '\uF8FF');
            for (int i = 0; i + 1 < label.text.Length; i++)
                Assert.False(label.text[i] is '\u094D' or '\u09CD' && char.IsLetter(label.text[i + 1]), $"{label.name}: a joining sign is drawn as it stands");
        }
        Assert.StartsWith("\u093F\u0939", shown[5].Label.text, StringComparison.Ordinal);
    }
}
