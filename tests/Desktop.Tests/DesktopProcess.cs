/*
 * Launches the built desktop program through a dotnet host, with its output and error redirected.
 * Run waits for the exit and returns the code and both texts, failing the test on a timeout, while
 * Start hands the running process to the caller.
 */
using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>Runs the built desktop executable (RylTeenPatti.dll beside the tests) and waits for it to exit.</summary>
static class DesktopProcess
{
    static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    public sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>
    /// An empty dictionary leaves the inherited environment unchanged.
    /// </summary>
    public static Result Run(params string[] args) => Run(new Dictionary<string, string?>(), args);

    /// <summary>Runs with these variables set in its environment (null removes one).</summary>
    public static Result Run(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "RylTeenPatti.dll");
        Assert.True(File.Exists(dll), $"{dll} is missing; the test project references src/Desktop so that it is built here");
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach ((string name, string? value) in environment)
        {
            // The child's variables begin as a copy of this process's, so leaving a name out would
            // keep its inherited value; null has to remove it.
            if (value == null)
                start.Environment.Remove(name);
            else
                start.Environment[name] = value;
        }
        // The dll comes first because the host passes what follows it to the program. ArgumentList
        // keeps an argument with spaces whole.
        start.ArgumentList.Add(dll);
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Both reads start before the wait. A child that fills an unread pipe would block on
        // writing and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            // Killing the children too closes their ends of the pipes, which the reads below need
            // in order to finish.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"RylTeenPatti {string.Join(' ', args)} did not exit within {Timeout}; output: {output.Result} {error.Result}");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>Starts the executable with its output and error redirected; the caller waits for it and disposes it.</summary>
    public static Process Start(params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "RylTeenPatti.dll");
        Assert.True(File.Exists(dll), $"{dll} is missing; the test project references src/Desktop so that it is built here");
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(dll);
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        // The streams are redirected but nothing reads them yet, so the caller should drain both
        // to keep the child from blocking.
        return Process.Start(start)!;
    }

    // The dotnet host running the tests runs the executable too, so the same runtime serves both.
    static string DotnetHost()
    {
        // Used only when it names an existing file; otherwise the next choice is tried.
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
            return host;
        // The tests may run inside another executable, which could not run the dll, so the name
        // must be dotnet. The extension is ignored, so dotnet.exe counts.
        string? self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet")
            return self;
        // A bare name leaves the system to find the host on the search path.
        return "dotnet";
    }
}
