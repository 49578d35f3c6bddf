using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;
using Engine.UI;
using RL = Raylib_cs;

namespace Benchmarks.UI;

/// <summary>
/// One window frame of the screen of N widgets (layout settled, everything drawn through the canvas batcher into the
/// window's off-screen frame, which is then copied to the window), against raw Raylib drawing the same 0.9 N textured
/// quads and 0.1 N texts with the same font (the shipped Noto Sans at the labels' size) into an off-screen target of
/// the window's size and copying it the same way. Needs a display (run under xvfb-run); frames a second are 1 s over
/// the mean. The setup prints the canvas's draw calls per frame.
/// </summary>
public class UIWindowBenchmarks
{
    private RaylibWindowBackend? _window;
    private RL.Texture2D _rawTexture;
    private RL.Font _rawFont;
    private RL.RenderTexture2D _rawTarget;
    private byte[][] _labels = [];

    [Params(500, 2_000, 8_000, 32_000)]
    public int N { get; set; }

    [GlobalSetup(Target = nameof(UIScreenFrame))]
    public void SetupScreen()
    {
        EngineRuntime.ResetForTests();
        EngineLoop.Clock = new ManualClock();
        _window = new RaylibWindowBackend(1280, 720, "UI benchmark");
        EngineLoop.Host = _window;
        UIBenchScreen.Screen screen = UIBenchScreen.Build(N);
        for (int i = 0; i < 5; i++)
            EngineLoop.Step();
        Console.WriteLine($"// UI screen: {screen.WidgetCount} widgets, {_window.DrawCallsLastFrame} draw calls per frame, "
            + $"{screen.Canvas.lastGraphicCount} graphics drawn");
    }

    [GlobalSetup(Target = nameof(RawRaylibFrame))]
    public unsafe void SetupRaw()
    {
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.InitWindow(1280, 720, "Raw Raylib benchmark");
        RL.Image image = RL.Raylib.GenImageColor(64, 64, RL.Color.SkyBlue);
        _rawTexture = RL.Raylib.LoadTextureFromImage(image);
        RL.Raylib.UnloadImage(image);
        string fontFile = Path.Combine(Font.fontsFolder ?? throw new InvalidOperationException("the shipped fonts were not found"),
            "NotoSans-Regular.ttf");
        _rawFont = RL.Raylib.LoadFontEx(fontFile, 12, null!, 0);
        _rawTarget = RL.Raylib.LoadRenderTexture(1280, 720);
        _labels = new byte[N / (UIBenchScreen.ImagesPerRow + 1)][];
        for (int i = 0; i < _labels.Length; i++)
            _labels[i] = System.Text.Encoding.UTF8.GetBytes("Row " + i + "\0");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_window is not null)
        {
            EngineLoop.Host = null;
            _window.Dispose();
            _window = null;
            EngineRuntime.ResetForTests();
        }
        else
        {
            RL.Raylib.UnloadTexture(_rawTexture);
            RL.Raylib.UnloadFont(_rawFont);
            RL.Raylib.UnloadRenderTexture(_rawTarget);
            RL.Raylib.CloseWindow();
        }
    }

    [Benchmark(Baseline = true, Description = "0.9 N quads and 0.1 N texts drawn with raw Raylib, same font and target")]
    public unsafe void RawRaylibFrame()
    {
        RL.Raylib.BeginTextureMode(_rawTarget);
        RL.Raylib.ClearBackground(RL.Color.Black);
        var source = new RL.Rectangle(0, 0, 32, 32);
        for (int i = 0, quads = _labels.Length * UIBenchScreen.ImagesPerRow; i < quads; i++)
        {
            int row = i / 9, col = i % 9;
            var dest = new RL.Rectangle(8 + row / 10 % 5 * 256 + col * 16, 8 + row / 50 * 179 + row % 10 * 17, 14, 14);
            RL.Raylib.DrawTexturePro(_rawTexture, source, dest, System.Numerics.Vector2.Zero, 0f, RL.Color.White);
        }
        for (int i = 0; i < _labels.Length; i++)
        {
            fixed (byte* text = _labels[i])
            {
                var at = new System.Numerics.Vector2(8 + i / 10 % 5 * 256 + 150, 8 + i / 50 * 179 + i % 10 * 17);
                RL.Raylib.DrawTextEx(_rawFont, (sbyte*)text, at, 12f, 0f, RL.Color.White);
            }
        }
        RL.Raylib.EndTextureMode();
        // Copied to the window as the engine copies its frame: without blending, flipped from the target's rows.
        RL.Raylib.BeginDrawing();
        RL.Raylib.ClearBackground(RL.Color.Black);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableColorBlend();
        RL.Raylib.DrawTexturePro(_rawTarget.Texture, new RL.Rectangle(0, 0, 1280, -720), new RL.Rectangle(0, 0, 1280, 720),
            System.Numerics.Vector2.Zero, 0f, RL.Color.White);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableColorBlend();
        RL.Raylib.EndDrawing();
    }

    [Benchmark(Description = "N-widget settled screen, window frame")]
    public void UIScreenFrame() => EngineLoop.Step();
}
