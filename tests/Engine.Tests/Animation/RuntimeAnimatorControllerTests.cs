/*
 * Checks that RuntimeAnimatorController.Load turns JSON, given as text or as bytes, into a
 * controller, or returns null and logs an error when it cannot. The good cases reuse
 * AnimatorTests.Actor and compare the parsed parameters, clips and states with it. The bad cases
 * pair a broken text with a fragment its error must contain, and a last test feeds in randomly
 * damaged text.
 */
namespace Engine.Tests.Animation;

[Collection("Engine")]
public sealed class RuntimeAnimatorControllerTests : EngineTestBase
{
    [Fact]
    public void AControllerReadsItsParametersClipsAndStates()
    {
        RuntimeAnimatorController controller = RuntimeAnimatorController.Load("actor", AnimatorTests.Actor)!;

        Assert.Equal("actor", controller.name);
        Assert.Equal(["action", "speed", "jump", "dead", "grounded"], controller.parameters.Select(p => p.name));
        // Parameters keep the order of the text, so index 2 is jump and index 4 is grounded.
        Assert.Equal(AnimatorControllerParameterType.Trigger, controller.parameters[2].type);
        Assert.True(controller.parameters[4].defaultBool);
        AnimationClip jump = controller.animationClips.Single(c => c.name == "jump");
        // The jump clip gives no "loop" value, and that reads as not looping.
        Assert.Equal((0.8f, false), (jump.length, jump.isLooping));
        Assert.Equal(["onStart", "enterUpEvent", "onLand"], jump.events.Select(e => e.functionName));
        Assert.Equal(7, jump.events[1].intParameter);
        Assert.Equal("Idle", controller.DefaultState.Name);
    }

    [Fact]
    public void AControllerReadsFromTheBytesABundleStores()
    {
        // The three leading bytes are the UTF-8 byte order mark, which the loader has to accept in
        // front of the JSON.
        byte[] bytes = [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(AnimatorTests.Actor)];

        Assert.Equal(5, RuntimeAnimatorController.Load("actor", bytes)!.States.Count);
        // The cast picks the byte overload, since a bare null would fit the text one as well. This
        // call and the next, whose 0xFF byte can never occur in UTF-8, log one error each, which
        // makes the two counted below.
        Assert.Null(RuntimeAnimatorController.Load("none", (byte[]?)null));
        Assert.Null(RuntimeAnimatorController.Load("binary", new byte[] { 0xFF, 0x00, 0x7B }));
        Assert.Equal(2, Errors.Count());
    }

    [Fact]
    public void TheDefaultStateCanBeNamed()
    {
        var controller = RuntimeAnimatorController.Load("c", """{"defaultState": "B", "states": [{"name": "A"}, {"name": "B"}]}""")!;

        Assert.Equal("B", controller.DefaultState.Name);
    }

    /// <summary>
    /// Each text breaks one rule: clips, target states and parameters must exist, state names must
    /// be unique, a float cannot be compared with "equals", and an event must lie within its clip
    /// (time 2 is past length 1). Where a condition is at fault, the state leads to itself so that
    /// the target is valid.
    /// </summary>
    [Theory]
    [InlineData(null, "empty")]
    [InlineData("", "empty")]
    [InlineData("{\"states\": [", "")]
    [InlineData("[1, 2]", "not a JSON object")]
    [InlineData("{}", "no states")]
    [InlineData("""{"states": [{"name": "A", "clip": "nope"}]}""", "'nope'")]
    [InlineData("""{"states": [{"name": "A"}, {"name": "A"}]}""", "twice")]
    [InlineData("""{"states": [{"name": "A", "transitions": [{"to": "B"}]}]}""", "'B'")]
    [InlineData("""{"states": [{"name": "A", "transitions": [{"to": "A", "conditions": [{"parameter": "x", "mode": "if"}]}]}]}""", "'x'")]
    [InlineData("""{"parameters": [{"name": "f", "type": "float"}], "states": [{"name": "A", "transitions": [{"to": "A", "conditions": [{"parameter": "f", "mode": "equals"}]}]}]}""", "'equals'")]
    [InlineData("""{"parameters": [{"name": "f", "type": "colour"}], "states": [{"name": "A"}]}""", "'f'")]
    [InlineData("""{"clips": [{"name": "c", "length": 1, "events": [{"time": 2, "function": "f"}]}], "states": [{"name": "A"}]}""", "outside the clip")]
    [InlineData("""{"clips": [{"name": "c", "length": -1}], "states": [{"name": "A"}]}""", "'c'")]
    [InlineData("""{"defaultState": "Z", "states": [{"name": "A"}]}""", "'Z'")]
    [InlineData("""{"states": [[[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]]]}""", "")]
    public void TextThatCannotBeReadGivesNoControllerAndAnErrorNamingIt(string? text, string reason)
    {
        Assert.Null(RuntimeAnimatorController.Load("broken", (string?)text));

        // A failed load logs exactly one error, which names the controller as well as the reason.
        string error = Assert.Single(Errors);
        Assert.Contains("'broken'", error);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void DamagedTextNeverThrows()
    {
        // The fixed seed repeats the same 400 texts on each run, so a failure can be reproduced.
        var random = new Random(7);
        string source = AnimatorTests.Actor;
        for (int i = 0; i < 400; i++)
        {
            // Keeps a prefix of any length, from nothing to the whole text.
            char[] text = source[..random.Next(source.Length + 1)].ToCharArray();
            // Overwrites up to three characters with ones that mostly matter to JSON. The length
            // check keeps an empty prefix from being indexed.
            for (int k = random.Next(4); k > 0 && text.Length > 0; k--)
                text[random.Next(text.Length)] = "{}[],:\"0a-. "[random.Next(12)];
            RuntimeAnimatorController? controller = RuntimeAnimatorController.Load("fuzz", new string(text));
            // Damage may leave a readable text, so both outcomes pass, but a controller that does
            // load must have a state.
            if (controller is not null)
                Assert.NotEmpty(controller.States);
        }
    }
}
