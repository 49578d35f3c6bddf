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
}
