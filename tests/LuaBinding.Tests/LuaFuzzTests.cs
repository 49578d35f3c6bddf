/*
 * Runs the probe program in two modes side by side, with the same seed and limits, and requires
 * each to exit with code 0 and report all 300 scripts tried with none slow. The runs share one
 * temporary folder, deleted at the end even if an assertion fails.
 */
using Xunit.Abstractions;

namespace LuaBinding.Tests;

/// <summary>A seeded series of generated attack scripts in a child process per mode: none may crash or hang it.</summary>
public sealed class LuaFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// Kept constant so that a failing series can be generated again.
    /// </summary>
    private const int Seed = 20261230;
    private const int Count = 300;

    [Fact]
    public async Task GeneratedAttackScriptsNeitherCrashNorHangTheHost()
    {
        string dir = Directory.CreateTempSubdirectory("luafuzz").FullName;
        try
        {
            string[] args = ["--timeout-ms", "100", "--memory", (32 << 20).ToString(), "--storage", dir, "--fuzz", Seed.ToString(), Count.ToString()];
            // Each child process gets at most 90 seconds, so a hang becomes a failed outcome.
            var runs = new[] { "native", "closures" }
                .Select(mode => Task.Run(() => (mode, ProbeProcess.Run([mode, .. args], "", TimeSpan.FromSeconds(90), dir))))
                .ToArray();
            foreach (var (mode, outcome) in await Task.WhenAll(runs))
            {
                // The last progress line shows how far the probe got, so it is written out before
                // the assertions can fail.
                string last = outcome.Output.Split('\n').LastOrDefault(l => l.StartsWith("FUZZ ", StringComparison.Ordinal)) ?? "none";
                output.WriteLine(mode + ": exit " + outcome.ExitCode + (outcome.Killed ? " (hang)" : "") + ", last: " + last.Trim());
                Assert.True(outcome.ExitCode == 0, mode + ": the probe ended at \"" + last.Trim() + "\" (seed " + Seed + ")\n" + outcome);
                Assert.Contains("FUZZ tried " + Count + " slow 0", outcome.Output);
            }
        }
        finally
        {
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temporary folder is harmless.
            }
        }
    }
}
