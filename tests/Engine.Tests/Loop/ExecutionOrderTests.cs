/*
 * Runs behaviours with different execution orders through whole frames and compares the order of
 * the entries they write to the static Log, which the constructor clears before each test. Update
 * hooks run before all LateUpdate hooks, and the execution order sorts only within each of those
 * passes. A separate test at the end steps Vector3.SmoothDamp and has nothing to do with the
 * ordering.
 */
namespace Engine.Tests.Loop;

/// <summary>Per-frame hooks by execution order: lower first whatever joined first; equal orders by joining.</summary>
[Collection("Engine")]
public sealed class ExecutionOrderTests : EngineTestBase
{
    private static readonly List<string> Log = [];

    public ExecutionOrderTests() => Log.Clear();

    [DefaultExecutionOrder(50)]
    private sealed class Late50 : Behaviour
    {
        private void Update() => Log.Add("u50");

        private void LateUpdate() => Log.Add("l50");
    }

    [DefaultExecutionOrder(-5)]
    private sealed class Early : Behaviour
    {
        private void LateUpdate() => Log.Add("l-5");
    }

    private sealed class Plain : Behaviour
    {
        private void Update() => Log.Add("u0");

        private void LateUpdate()
        {
            Log.Add("l0");
            // A type that first joins during the pass runs from the next frame, in its place.
            if (GetComponent<Early>() is null)
                sceneObject.AddComponent<Early>();
        }
    }

    /// <summary>
    /// Carries no order attribute and derives straight from Behaviour, so it runs at 0 whatever its
    /// name suggests.
    /// </summary>
    private sealed class SubOf50 : Behaviour
    {
        private void LateUpdate() => Log.Add("sub");
    }

    [Fact]
    public void HooksRunByOrderNotByWhoJoinedFirst()
    {
        var go = new SceneObject("o");
        // Added before Plain, so ordering by joining would put "u50" first and fail the test.
        go.AddComponent<Late50>();
        go.AddComponent<Plain>();
        Frame();
        Assert.Equal(["u0", "u50", "l0", "l50"], Log);
        Log.Clear();
        Frame();
        // Early joined during the last frame's LateUpdate pass and now runs at its own place, -5,
        // ahead of Plain.
        Assert.Equal(["u0", "u50", "l-5", "l0", "l50"], Log);
    }

    [DefaultExecutionOrder(10)]
    private class Base10 : Behaviour
    {
    }

    private sealed class Derived : Base10
    {
        private void LateUpdate() => Log.Add("d10");
    }

    [Fact]
    public void ADerivedTypeTakesItsBasesOrder()
    {
        var go = new SceneObject("o");
        go.AddComponent<Late50>();
        go.AddComponent<Derived>();
        go.AddComponent<SubOf50>();
        Frame();
        // Derived has no attribute itself; it runs between "sub" at 0 and "l50" because it takes
        // 10 from Base10.
        Assert.Equal(["u50", "sub", "d10", "l50"], Log);
    }

    [Fact]
    public void SmoothDampReachesTheTargetWithoutOvershoot()
    {
        Vector3 p = Vector3.zero, v = Vector3.zero, target = new(10f, -4f, 2f);
        float last = float.MaxValue;
        for (int i = 0; i < 200; i++)
        {
            // v carries the velocity from step to step. 200 steps of 0.02 s make 4 s, ample for a
            // smooth time of 0.3 s.
            p = Vector3.SmoothDamp(p, target, ref v, 0.3f, float.PositiveInfinity, 0.02f);
            float left = Vector3.Distance(p, target);
            // The distance may not grow from one step to the next; 1e-5 leaves room for float
            // rounding.
            Assert.True(left <= last + 1e-5f);
            last = left;
        }
        Assert.True(last < 1e-3f);
    }
}
