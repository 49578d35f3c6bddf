using Xunit.Abstractions;

namespace Client.Tests.Script;

// Part of the seeded fuzz pass: the child's engine log is its own, but the parent's runs in the serial collection.
[Collection("Engine")]
public class ScriptSurfaceFuzzTests(ITestOutputHelper output)
{
    [Fact]
    public void SeededCallsOverTheWholeScriptSurfaceNeverEndHangOrBreakTheHost()
    {
        // Seeded: the same calls every run, over every registered type and member through the client's own start-up.
        var result = ChildProcess.Run("surface-fuzz", "20261230 30000", TimeSpan.FromSeconds(60));
        var lines = result.Output.Split('\n');
        output.WriteLine(string.Join('\n', lines.Where(l => !l.StartsWith("SURFACE ", StringComparison.Ordinal) || l.Contains(" types, ", StringComparison.Ordinal))));
        string reached = lines.LastOrDefault(l => l.StartsWith("SURFACE ", StringComparison.Ordinal)) ?? "nothing";
        Assert.False(result.TimedOut, "the fuzz hung at: " + reached);
        Assert.True(result.ExitCode == 0, "the fuzz ended the process at: " + reached + "\n" + result.Error);
        Assert.Contains(lines, l => l.Contains(" members, 30000 calls, ", StringComparison.Ordinal) && l.TrimEnd().EndsWith("alive", StringComparison.Ordinal));
    }
}
