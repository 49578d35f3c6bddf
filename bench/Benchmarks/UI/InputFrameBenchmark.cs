using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;

namespace Benchmarks.UI;

/// <summary>
/// An engine frame with the pointer resting over the screen of N targets, with the event system (input read, the
/// pointer raycast over its cached rectangles, enter, exit, press and drag checks), against the same screen's frame
/// with what a user would write instead: a behaviour that reads the pointer, finds the topmost of the graphics'
/// screen boxes (measured once, the screen being at rest) under it and tracks hover and press.
/// </summary>
[MemoryDiagnoser]
public class InputFrameBenchmark
{
    readonly ManualClock _clock = new();
    readonly InjectedInputSource _source = new();

    [Params(500, 2_000, 8_000)]
    public int N { get; set; }

    /// <summary>Hover and press tracking over a fixed list of screen boxes, front-most last.</summary>
    public sealed class HandPointer : Behaviour
    {
        public Rect[] Boxes = [];
        public int Hovered = -1, Pressed = -1, Enters, Exits;

        private void Update()
        {
            Vector3 p = Input.mousePosition;
            int hit = -1;
            Rect[] boxes = Boxes;
            for (int i = boxes.Length - 1; i >= 0; i--)
            {
                ref Rect b = ref boxes[i];
                if (p.x >= b.xMin && p.x <= b.xMax && p.y >= b.yMin && p.y <= b.yMax)
                {
                    hit = i;
                    break;
                }
            }
            if (hit != Hovered)
            {
                if (Hovered >= 0)
                    Exits++;
                if (hit >= 0)
                    Enters++;
                Hovered = hit;
            }
            if (Input.GetMouseButtonDown(0))
                Pressed = hit;
            if (Input.GetMouseButtonUp(0))
                Pressed = -1;
        }
    }

    [GlobalSetup(Target = nameof(FrameWithEventSystem))]
    public void SetupWithEventSystem()
    {
        EventSystem system = UIScreen.Build(_source, N)!;
        Settle();
        if (!system.IsPointerOverSceneObject())
            throw new InvalidOperationException("the pointer should rest over a widget");
    }

    [GlobalSetup(Target = nameof(FrameWithHandPointer))]
    public void SetupWithHandPointer()
    {
        UIScreen.Build(_source, N, eventSystem: false);
        Canvas canvas = SceneObject.Find("Canvas")!.GetComponent<Canvas>()!;
        var graphics = new List<Graphic>();
        GraphicRegistry.GetGraphicsForCanvas(canvas, graphics);
        var corners = new Vector3[4];
        var boxes = new Rect[graphics.Count];
        for (int i = 0; i < boxes.Length; i++)
        {
            graphics[i].rectTransform.GetWorldCorners(corners);
            boxes[i] = Rect.MinMaxRect(corners[0].x, corners[0].y, corners[2].x, corners[2].y);
        }
        HandPointer pointer = new SceneObject("Pointer").AddComponent<HandPointer>();
        pointer.Boxes = boxes;
        Settle();
        if (pointer.Hovered < 0 || graphics[pointer.Hovered].name != "icon")
            throw new InvalidOperationException("the pointer should rest over an icon");
    }

    void Settle()
    {
        EngineLoop.Clock = _clock;
        _source.MoveMouse(UIScreen.PointerOverIcon(N).x, UIScreen.PointerOverIcon(N).y);
        for (int i = 0; i < 3; i++)
            Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => EngineRuntime.ResetForTests();

    void Frame()
    {
        _clock.Advance(1.0 / 60);
        EngineLoop.Step();
    }

    [Benchmark(Baseline = true, Description = "N targets, pointer at rest: hand-written hover over kept boxes")]
    public void FrameWithHandPointer() => Frame();

    [Benchmark(Description = "N targets, pointer at rest: event system")]
    public void FrameWithEventSystem() => Frame();
}
