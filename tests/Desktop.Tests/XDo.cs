using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>Runs xdotool, the window tests' source of real mouse and key input, and gives its output.</summary>
internal static class XDo
{
    public static string Run(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args)
            start.ArgumentList.Add(a);
        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Assert.Fail("xdotool is missing (apt-get install xdotool; .ci/run installs it)");
            throw;
        }
        using (process)
        {
            string output = process.StandardOutput.ReadToEnd();
            Assert.True(process.WaitForExit(30_000), "xdotool did not finish");
            Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {process.StandardError.ReadToEnd()}");
            return output;
        }
    }

    /// <summary>
    /// Moves the pointer over the window to an engine screen point: engine pixels count from the bottom left, xdotool
    /// rows from the window's top.
    /// </summary>
    public static void MoveTo(string windowId, int windowHeight, float x, float y) =>
        Run("mousemove", "--window", windowId, ((int)x).ToString(), ((int)(windowHeight - y)).ToString());
}
