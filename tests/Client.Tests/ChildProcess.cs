using System.Diagnostics;

namespace Client.Tests;

/// <summary>
/// Runs a named probe of <see cref="Probes"/> in a child process (this test assembly started again with the same
/// dotnet host), so that an input that overflows the stack, exhausts memory or never returns ends only the child.
/// The child gets a small managed heap, so a runaway allocation fails in seconds instead of filling the machine.
/// </summary>
public static class ChildProcess
{
    public sealed record Result(int ExitCode, string Output, string Error, bool TimedOut)
    {
        public override string ToString() =>
            (TimedOut ? "timed out" : "exit " + ExitCode) + "; output: " + Output.Trim() + "; error: " + Error.Trim();
    }

    public static Result Run(string probe, string argument, TimeSpan? timeout = null)
    {
        var dll = typeof(ChildProcess).Assembly.Location;
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add("--runtimeconfig");
        start.ArgumentList.Add(Path.ChangeExtension(dll, ".runtimeconfig.json"));
        start.ArgumentList.Add("--depsfile");
        start.ArgumentList.Add(Path.ChangeExtension(dll, ".deps.json"));
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add(probe);
        start.ArgumentList.Add(Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(argument)));
        start.Environment["DOTNET_GCHeapHardLimit"] = "0x30000000";
        start.Environment["DOTNET_DbgEnableMiniDump"] = "0";
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        var limit = timeout ?? TimeSpan.FromSeconds(30);
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return new Result(-1, output.Result, error.Result, true);
        }

        process.WaitForExit();
        return new Result(process.ExitCode, output.Result, error.Result, false);
    }

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }

        var self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
