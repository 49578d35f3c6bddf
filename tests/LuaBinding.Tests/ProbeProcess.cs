/*
 * Runs a script in a child dotnet process and returns its exit code, whether it was killed, and
 * its combined output. Run starts the readers, writes the script, waits up to the limit, and then
 * waits again for the output to finish.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace LuaBinding.Tests;

/// <summary>Starts the probe (tests/LuaBinding.Probe) as a child process, so a script that crashes or hangs ends only it.</summary>
internal static class ProbeProcess
{
    public sealed record Outcome(int ExitCode, bool Killed, string Output)
    {
        public override string ToString() => "exit " + ExitCode + (Killed ? " (killed: no answer in time)" : "") + "\n" + Output;
    }

    /// <summary>
    /// Single throws unless the test assembly carries exactly one ProbePath entry.
    /// </summary>
    private static string ProbePath =>
        typeof(ProbeProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "ProbePath").Value!;

    /// <summary>Runs the probe with the arguments and the script on its standard input; kills it past <paramref name="limit"/>.</summary>
    public static Outcome Run(IEnumerable<string> args, string script, TimeSpan limit, string workingDirectory)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
            StandardInputEncoding = new UTF8Encoding(false),
            StandardOutputEncoding = Encoding.UTF8,
        };
        psi.ArgumentList.Add(ProbePath);
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = new StringBuilder();
        // The two streams are read on other threads, so appends to the shared builder are locked.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine("stderr: " + e.Data); };
        // Reading starts before the script is written, so a child that fills its output pipe
        // cannot block both sides.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        p.StandardInput.Write(script);
        // Closing the input gives the child its end of file.
        p.StandardInput.Close();
        bool killed = false;
        if (!p.WaitForExit(limit))
        {
            killed = true;
            p.Kill(entireProcessTree: true);
        }
        // Unlike the timed wait, this overload also waits until the redirected output has been
        // read to its end.
        p.WaitForExit();
        lock (output)
            return new Outcome(killed ? -1 : p.ExitCode, killed, output.ToString());
    }
}
