/*
 * Tests that enable hooks may switch other objects while a parent is being activated. Switcher
 * turns one object off and another on from OnEnable, and the static log of Recorder shows which
 * hooks ran and in what order. Objects a and b are built under an inactive parent, so their hooks
 * wait until the test activates it.
 */
using Engine.Tests.Components;

namespace Engine.Tests.Scene;

/// <summary>Enable hooks that change the activation of other objects while an activation is being applied.</summary>
[Collection("Engine")]
public sealed class ActivationHookTests : EngineTestBase
{
    public ActivationHookTests() => Recorder.Log.Clear();

    private sealed class Switcher : Behaviour
    {
        public SceneObject? Off;
        public SceneObject? On;

        private void OnEnable()
        {
            Off?.SetActive(false);
            On?.SetActive(true);
        }
    }

    private static SceneObject Recorded(string name, Transform? parent)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<Recorder>().Label = name;
        return obj;
    }

    [Fact]
    public void AHookThatSwitchesOtherObjectsDuringAnActivationLeavesEveryObjectRight()
    {
        var parent = new SceneObject("p");
        parent.SetActive(false);
        SceneObject a = Recorded("a", parent.transform);
        SceneObject b = Recorded("b", parent.transform);
        SceneObject c = Recorded("c", null);
        c.SetActive(false);
        Recorder.Log.Clear();
        var switcher = a.AddComponent<Switcher>();
        switcher.Off = b;
        switcher.On = c;

        parent.SetActive(true);
        Assert.Equal(["a.Awake", "a.OnEnable", "c.OnEnable"], Recorder.Log);
        Assert.Equal((true, false, true), (a.activeInHierarchy, b.activeInHierarchy, c.activeInHierarchy));

        Recorder.Log.Clear();
        parent.SetActive(false);
        // Under the inactive parent this only sets b's own flag. On reactivation Switcher turns b
        // off again before it is enabled, and c is already on, so only a logs.
        b.SetActive(true);
        parent.SetActive(true);
        Assert.Equal(["a.OnDisable", "a.OnEnable"], Recorder.Log);
        Assert.False(b.activeInHierarchy);
    }
}
