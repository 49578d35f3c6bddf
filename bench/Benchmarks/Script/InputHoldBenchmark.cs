using BenchmarkDotNet.Attributes;
using Engine;
using OrvInput;

namespace Benchmarks.Script;

/// <summary>
/// A frame of the input manager while the mouse button is held still, with two hold listeners and one move listener,
/// against what a user would write instead: a behaviour that reads the button and the pointer and calls the same two
/// handlers through a plain multicast delegate. Both should allocate nothing per frame.
/// </summary>
[MemoryDiagnoser]
public class InputHoldBenchmark
{
    readonly ManualClock _clock = new();
    readonly InjectedInputSource _source = new();
    static float s_sum;

    /// <summary>The hand-written hold check.</summary>
    public sealed class HandHold : Behaviour
    {
        public TouchHandler? Hold;

        private void Update()
        {
            if (Input.GetMouseButton(0) && !Input.GetMouseButtonDown(0))
            {
                Vector3 p = Input.mousePosition;
                Hold?.Invoke(p.x, p.y);
            }
        }
    }

    void Start()
    {
        EngineRuntime.ResetForTests();
        EngineLoop.Clock = _clock;
        Input.source = _source;
        _source.MoveMouse(10, 10).PressMouse();
        Frame();
    }

    [GlobalSetup(Target = nameof(HandWrittenHold))]
    public void SetupHand()
    {
        Start();
        var hand = new SceneObject("hand").AddComponent<HandHold>();
        hand.Hold += (x, y) => s_sum += x;
        hand.Hold += (x, y) => s_sum += y;
        Frame();
    }

    [GlobalSetup(Target = nameof(InputManagerHold))]
    public void SetupManager()
    {
        Start();
        InputMgr.AddTouchHoldListener((x, y) => s_sum += x);
        InputMgr.AddTouchHoldListener((x, y) => s_sum += y);
        InputMgr.AddTouchMoveListener((x, y) => s_sum -= x);
        Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        InputMgr.Release();
        EngineRuntime.ResetForTests();
    }

    void Frame()
    {
        _clock.Advance(1.0 / 60);
        EngineLoop.Step();
    }

    [Benchmark(Baseline = true, Description = "a behaviour calling a multicast delegate")]
    public void HandWrittenHold() => Frame();

    [Benchmark(Description = "the input manager's hold event")]
    public void InputManagerHold() => Frame();
}
