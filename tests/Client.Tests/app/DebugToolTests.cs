/*
 * Pins down the debug overlay, the error window, the array helpers, the monitor digest and the
 * byte descrambler. The overlay and error window keep static state, so their tests open an
 * AppScope first; the others call pure static helpers directly.
 */
using Client.App;

namespace Client.Tests.App;

[Collection("Engine")]
public sealed class DebugToolTests
{
    [Fact]
    public void TheOverlayKeepsTheLast21Lines()
    {
        using var scope = new AppScope();
        // Thirty lines, l0 to l29, go in; keeping 21 drops the first nine, so the oldest left is
        // l9.
        for (int i = 0; i < 30; i++)
            DebugTool.LogString("l" + i);
        Assert.Equal(21, DebugTool.Lines.Count);
        Assert.Equal("l9", DebugTool.Lines[0]);
        DebugTool.Clear();
        DebugTool.Log(1, "a", 2.5);
        Assert.Equal(["1, a, 2.5"], DebugTool.Lines);
    }

    [Fact]
    public void TheErrorWindowShowsErrorsOneAtATime()
    {
        using var scope = new AppScope();
        TraceFrame.LogCallback("first", "s1", Engine.LogType.Error);
        // Sits between two errors to show that a warning is not queued: after one Continue the
        // front entry is already "second".
        TraceFrame.LogCallback("warn", "", Engine.LogType.Warning);
        TraceFrame.LogCallback("second", "s2", Engine.LogType.Exception);
        Assert.Equal("first\ns1", TraceFrame.Pending[0]);
        TraceFrame.Continue();
        Assert.Equal("second\ns2", TraceFrame.Pending[0]);
        TraceFrame.CancelAll();
        Assert.Empty(TraceFrame.Pending);
    }

    [Fact]
    public void ArrayHelpersGrowFindAndJoinWithATrailingComma()
    {
        int[] a = [];
        ArrayUtil.Append(ref a, 7);
        Assert.Equal([7], a);
        Assert.Equal("1,2,3,", ArrayUtil.Join(new[] { 1, 2, 3 }));
        Assert.Equal("", ArrayUtil.Join(Array.Empty<int>()));
        Assert.Equal([2], ArrayUtil.FindAll(new[] { 1, 2, 3 }, x => x == 2));
        Assert.True(ArrayUtil.Contains(new[] { 4 }, 4));
    }

    [Fact]
    public void TheDigestHoldsOnlyTheSelectedLineWithoutPointers() =>
        Assert.Equal("<b>Selected:</b>Btn\n", Ext.Monitor.UI.UIMonitor.Digest("<b>Selected:</b>Btn\nother\n"));

    [Fact]
    public void AShortDescramblingKeyIsRefused()
    {
        // The ten-byte key gives null rather than an exception, so callers have to check the
        // result.
        Assert.Null(ByteDescrambler.Descramble(new byte[10], [1, 2], '\uE000'));
        byte[] key = new byte[64];
        Assert.Equal("ab", ByteDescrambler.Descramble(key, "ab\uE000zz"u8.ToArray(), '\uE000'));
    }
}
