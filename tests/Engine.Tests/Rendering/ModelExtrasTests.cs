/*
 * Checks that ModelExtras.Apply reads the extras of a glTF binary's nodes and adds matching
 * components to objects that already exist. Glb wraps JSON text in a minimal binary container,
 * Model builds the object tree, and Nodes describes the same tree with settings attached. Apply
 * returns a count that the tests compare with the extras entries turned into components. Bad input
 * is reported through Errors and does not throw.
 */
using System.Buffers.Binary;
using System.Text;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class ModelExtrasTests : EngineTestBase
{
    // A .glb of only its JSON chunk: enough for the extras.
    static byte[] Glb(string json)
    {
        // Chunks must end on a four-byte boundary, so the JSON is padded with spaces, which
        // parsers ignore: 10 characters become (10 + 3) / 4 * 4 = 12. The sum counts characters,
        // which equals the byte count only for ASCII text.
        byte[] text = Encoding.UTF8.GetBytes(json.PadRight((json.Length + 3) / 4 * 4));
        var glb = new byte[20 + text.Length];
        // A 12-byte file header (magic, version 2, total length) is followed by an 8-byte chunk
        // header (data length, chunk type), which is why the text starts at byte 20. The numbers
        // are little-endian, as the format demands.
        BinaryPrimitives.WriteUInt32LittleEndian(glb, 0x46546C67);
        BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(4), 2);
        BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(8), (uint)glb.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(12), (uint)text.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(16), 0x4E4F534A);
        text.CopyTo(glb, 20);
        return glb;
    }

    // root -> container -> (cutDownText, playDetail), plus a second "container" without extras.
    static SceneObject Model()
    {
        var root = new SceneObject("desk");
        var container = new SceneObject("container", root.transform);
        new SceneObject("cutDownText", container.transform);
        new SceneObject("playDetail", container.transform);
        var second = new SceneObject("container", root.transform);
        new SceneObject("cutDownText", second.transform);
        return root;
    }

    /// <summary>
    /// Nodes 0 and 3 share the name "container", and so do their text children, but only the child
    /// of node 0 has extras. Matching by name alone could put the TextMesh on the wrong object.
    /// </summary>
    const string Nodes = """
        {"scene": 0, "scenes": [{"nodes": [0, 3]}], "nodes": [
          {"name": "container", "children": [1, 2]},
          {"name": "cutDownText", "extras": {"textMesh": {"text": "00", "fontSize": 64, "characterSize": 0.05,
             "anchor": "MiddleCenter", "alignment": "Center", "color": [1, 0.5, 0, 1]}}},
          {"name": "playDetail", "extras": {"spriteRenderer": {}}},
          {"name": "container", "children": [4]},
          {"name": "cutDownText"}]}
        """;

    [Fact]
    public void TheNodesExtrasBecomeComponentsOfTheMatchingObjects()
    {
        SceneObject root = Model();

        // Two components are expected: the TextMesh and the SpriteRenderer. An empty
        // spriteRenderer object is enough to add one.
        Assert.Equal(2, ModelExtras.Apply(root, Glb(Nodes)));

        TextMesh text = root.transform.Find("container/cutDownText")!.GetComponent<TextMesh>()!;
        Assert.Equal(("00", 64, 0.05f, TextAnchor.MiddleCenter, TextAlignment.Center), (text.text, text.fontSize, text.characterSize, text.anchor, text.alignment));
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), text.color);
        Assert.NotNull(root.transform.Find("container/playDetail")!.GetComponent<SpriteRenderer>());
        // Reached by child index because the path "container/cutDownText" fits both containers.
        Assert.Null(root.transform.GetChild(1).GetChild(0).GetComponent<TextMesh>());
    }

    [Theory]
    [InlineData("not a model at all")]
    [InlineData(null)]
    public void BytesThatAreNotAModelAddNothingAndSaySo(string? text)
    {
        SceneObject root = Model();
        // Null selects a well-formed container whose JSON breaks off inside an array; the other
        // case has no valid header at all. Both must end in the same message and a count of 0.
        byte[] bytes = text is null ? Glb("{\"nodes\": [") : Encoding.UTF8.GetBytes(text);

        Assert.Equal(0, ModelExtras.Apply(root, bytes));
        Assert.Contains(Errors, e => e.Contains("not a glTF binary", StringComparison.Ordinal));
    }

    [Fact]
    public void ExtrasOfTheWrongShapeAreLoggedNotThrown()
    {
        SceneObject root = Model();

        // The JSON is valid but fontSize is a string where a number is needed. An exception
        // escaping Apply would fail the test, and the log line must name the root object, "desk".
        ModelExtras.Apply(root, Glb("""{"scenes": [{"nodes": [0]}], "nodes": [{"name": "container", "extras": {"textMesh": {"fontSize": "big"}}}]}"""));

        Assert.Contains(Errors, e => e.StartsWith("Model extras of \"desk\"", StringComparison.Ordinal));
    }

    [Fact]
    public void AParticleSystemNodeBecomesAnEmitterWithItsSettingsAndRenderer()
    {
        var root = new SceneObject("fx");
        new SceneObject("sparks", root.transform);

        // The count is 1 although two components appear: the renderer comes along with the
        // particle system and is not counted separately.
        Assert.Equal(1, ModelExtras.Apply(root, Glb("""
            {"scenes": [{"nodes": [0]}], "nodes": [{"name": "sparks", "extras": {"particleSystem": {"duration": 2,
              "loop": false, "lifetime": 0.8, "speed": 1.5, "size": 0.2, "rate": 30, "maxParticles": 64,
              "color": [1, 0.8, 0.2, 1], "space": "World"}}}]}
            """)));

        SceneObject sparks = root.transform.Find("sparks")!.sceneObject;
        ParticleSystem ps = sparks.GetComponent<ParticleSystem>()!;
        Assert.NotNull(sparks.GetComponent<ParticleSystemRenderer>());
        ParticleSystem.MainModule main = ps.main;
        // Plain numbers in the JSON arrive as constant curves, hence the reads through constant.
        Assert.Equal((2f, false, 0.8f, 1.5f, 0.2f, 64, ParticleSystemSimulationSpace.World),
            (main.duration, main.loop, main.startLifetime.constant, main.startSpeed.constant, main.startSizeMultiplier, main.maxParticles,
                main.simulationSpace));
        Assert.Equal(new Color(1f, 0.8f, 0.2f, 1f), main.startColor.color);
        Assert.Equal(30f, ps.emission.rateOverTimeMultiplier);
    }
}
