using System.Diagnostics;
using System.Net.Http;
using Client.Tests.App;

namespace Client.Tests.Update;

/// <summary>
/// The local update server started as a user starts it ("dotnet UpdateServer.dll serve --root DIR") on a free port,
/// one per test run, serving a temporary folder the tests fill; it is started with "--control", and faults are set and
/// cleared through its control paths.
/// </summary>
internal sealed class UpdateServerProcess : IDisposable
{
    private static readonly Lazy<UpdateServerProcess> s_shared = new(() => new UpdateServerProcess());
    private static readonly HttpClient s_control = new() { Timeout = TimeSpan.FromSeconds(10) };

    private readonly Process _process;

    /// <summary>A server of its own; <paramref name="control"/> false starts it as a user does, without the fault controls.</summary>
    internal UpdateServerProcess(bool control = true)
    {
        Root = Path.Combine(Path.GetTempPath(), "ryl-update-server-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[] { ServerDll(), "serve", "--root", Root, "--port", "0", "--exit-on-stdin-close" })
            start.ArgumentList.Add(arg);
        if (control)
            start.ArgumentList.Add("--control");
        _process = Process.Start(start)!;
        Task<string?> line = _process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(60)) || line.Result == null)
            throw new InvalidOperationException("The update server did not start: " + _process.StandardError.ReadToEnd());
        string text = line.Result;
        int at = text.IndexOf("http://", StringComparison.Ordinal);
        Url = text[at..text.IndexOf(' ', at)];
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Dispose();
    }

    public static UpdateServerProcess Shared => s_shared.Value;

    /// <summary>The server's base URL, ending in "/".</summary>
    public string Url { get; }

    public string Root { get; }

    /// <summary>Writes a file of the served folder.</summary>
    public string Put(string relative, byte[] bytes)
    {
        string path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return Url + relative;
    }

    /// <summary>Removes the version record, the update list and the patches of the served folder.</summary>
    public void ClearUpdateContent()
    {
        File.Delete(Path.Combine(Root, "version.json"));
        if (Directory.Exists(Path.Combine(Root, "patches")))
            Directory.Delete(Path.Combine(Root, "patches"), true);
    }

    /// <summary>
    /// Runs the patch maker as a user would, signing with the test key; the folders are taken as storage trees unless
    /// <paramref name="build"/> (then they are content folders the content builder builds). Fails the test when it fails.
    /// </summary>
    public void MakePatch(string oldDir, string newDir, string from, string to, bool build = false, bool sign = true)
    {
        var args = new List<string> { "make-patch", "--old", oldDir, "--new", newDir, "--root", Root, "--from", from, "--to", to };
        if (!build)
            args.Add("--as-is");
        if (sign)
            args.AddRange(["--key", TestPatchKeys.PrivateKeyFile]);
        RunTool([.. args]);
    }

    /// <summary>Runs a command of the update server's tool and gives what it printed; fails when it fails.</summary>
    public static string RunTool(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(ServerDll());
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        using Process tool = Process.Start(start)!;
        Task<string> output = tool.StandardOutput.ReadToEndAsync();
        string error = tool.StandardError.ReadToEndAsync().GetAwaiter().GetResult();
        if (!tool.WaitForExit(120_000) || tool.ExitCode != 0)
            throw new InvalidOperationException(args[0] + " failed: " + error);
        return output.GetAwaiter().GetResult();
    }

    /// <summary>Adds a fault for requests whose path holds <paramref name="path"/>; count -1: every request.</summary>
    public void Fault(string name, long? arg = null, string path = "", int count = -1) =>
        Get("_control/fault?name=" + name + (arg is long a ? "&arg=" + a : "") + "&path=" + Uri.EscapeDataString(path) + "&count=" + count);

    /// <summary>Clears the faults and the request log.</summary>
    public void Reset() => Get("_control/reset");

    /// <summary>The requests since the last reset, as "METHOD PATH RANGE".</summary>
    public string[] Requests() => Get("_control/requests").Split('\n', StringSplitOptions.RemoveEmptyEntries);

    private string Get(string relative) => s_control.GetStringAsync(Url + relative).GetAwaiter().GetResult();

    private static string ServerDll()
    {
        string configuration = AppContext.BaseDirectory.Contains("/Debug/", StringComparison.Ordinal) ? "Debug" : "Release";
        string dll = Path.Combine(AppScope.RepoRoot(), "tools", "UpdateServer", "bin", configuration, "net10.0", "UpdateServer.dll");
        return File.Exists(dll) ? dll : throw new FileNotFoundException("Build the update server first.", dll);
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.StandardInput.Close();
                if (!_process.WaitForExit(3000))
                    _process.Kill(true);
            }
        }
        catch (InvalidOperationException)
        {
        }
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}
