/*
 * Checks that a DrawList, once sorted, draws by ascending DrawOrder and keeps the order of adding
 * among equals, and that one failing drawable does not stop the rest. Each Probe writes its name
 * to a log when drawn, so the log is the order of drawing.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

// These log errors through the engine log, so they share the engine's collection.
[Collection("Engine")]
public class DrawListTests
{
    sealed class Probe(string name, int order, List<string> log, bool throws = false) : IDrawable
    {
        public int DrawOrder => order;

        public void Draw(IRenderBackend backend)
        {
            // Throws before logging, so a failed draw leaves no name.
            if (throws)
                throw new InvalidOperationException("draw failed");
            log.Add(name);
        }
    }

    /// <summary>
    /// For 1, 0, 1, 0 the probes are a to d: b and d have order 0 and come first, then a and c,
    /// each pair as added.
    /// </summary>
    public static TheoryData<int[], string> Orders => new()
    {
        { new[] { 0, 0, 0 }, "a b c" },
        { new[] { 2, 1, 0 }, "c b a" },
        { new[] { 1, 0, 1, 0 }, "b d a c" },
        { new[] { 5, -3, 5, 0, -3 }, "b e d a c" },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void DrawsLowerOrderFirstAndGatheringOrderAmongEquals(int[] orders, string expected)
    {
        var log = new List<string>();
        var list = new DrawList();
        for (int i = 0; i < orders.Length; i++)
            list.Add(new Probe(((char)('a' + i)).ToString(), orders[i], log));

        list.Sort();
        using var backend = new HeadlessBackend();
        list.DrawAll(backend);

        Assert.Equal(expected, string.Join(' ', log));
    }

    [Fact]
    public void ManyDrawablesSortStably()
    {
        var log = new List<string>();
        var list = new DrawList();
        // The orders repeat as 0, 4, 3, 2, 1, which gives 100 equal entries for each value, enough
        // to expose an unstable sort that a short list could hide.
        for (int i = 0; i < 500; i++)
            list.Add(new Probe(i.ToString("D3"), (i * 7919) % 5, log));

        list.Sort();
        using var backend = new HeadlessBackend();
        list.DrawAll(backend);

        var expected = Enumerable.Range(0, 500).OrderBy(i => (i * 7919) % 5).ThenBy(i => i).Select(i => i.ToString("D3"));
        Assert.Equal(expected, log);
    }

    [Fact]
    public void ADrawableThatThrowsDoesNotStopTheOthers()
    {
        var log = new List<string>();
        var list = new DrawList();
        list.Add(new Probe("a", 0, log));
        list.Add(new Probe("bad", 0, log, throws: true));
        list.Add(new Probe("c", 0, log));

        using var backend = new HeadlessBackend();
        list.DrawAll(backend);

        Assert.Equal(["a", "c"], log);
    }
}
