using Xunit.Abstractions;

namespace Client.Tests.Foundation;

// Its failures are logged through the shared engine log, which the tests of that collection read.
[Collection("Engine")]
public class FormatFuzzTests(ITestOutputHelper output)
{
    [Fact]
    public void ThousandsOfDamagedInputsGiveNoCrashNoHangAndNoWrongResult()
    {
        // Seeded: the same 3,000 inputs every run (1,000 JSON texts, 600 XML texts, 800 buffers, 300 archives,
        // 300 gzip members, 300 damaged fonts, 300 prefab texts).
        var result = ChildProcess.Run("fuzz", "20261230 100", TimeSpan.FromSeconds(90));
        output.WriteLine(string.Join('\n', result.Output.Split('\n').Where(l => l.Contains(" inputs, ", StringComparison.Ordinal))));
        Assert.False(result.TimedOut, "the fuzz pass hung; it had reached: " + result.ToString());
        Assert.Equal(0, result.ExitCode);
        // The child's engine log writes to its output too; the report lines are the ones that count inputs.
        var lines = result.Output.Split('\n').Where(l => l.Contains(" inputs, ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(7, lines.Length);
        Assert.All(lines, line => Assert.Contains(" 0 crashes, 0 wrong results", line, StringComparison.Ordinal));
    }
}
