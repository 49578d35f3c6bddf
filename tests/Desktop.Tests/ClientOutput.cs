using System.Collections.Concurrent;
using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>The lines a started client writes (standard output and error), and a bounded wait for one of them.</summary>
internal sealed class ClientOutput
{
    readonly ConcurrentQueue<string> _lines = new();

    public IReadOnlyCollection<string> Lines => _lines;

    /// <summary>Starts reading the client's output.</summary>
    public void Read(Process client)
    {
        client.OutputDataReceived += (_, e) => { if (e.Data != null) _lines.Enqueue(e.Data); };
        client.ErrorDataReceived += (_, e) => { if (e.Data != null) _lines.Enqueue(e.Data); };
        client.BeginOutputReadLine();
        client.BeginErrorReadLine();
    }

    /// <summary>The first line that holds the text, once the client has written it (at most a minute).</summary>
    public string Await(string text, Process client) =>
        TryAwait(text, client, TimeSpan.FromSeconds(60)) ?? throw new Xunit.Sdk.XunitException($"the client did not write \"{text}\": {string.Join('\n', _lines)}");

    /// <summary>The first line that holds the text once the client has written it, or null when it has not within the wait.</summary>
    public string? TryAwait(string text, Process client, TimeSpan wait)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            string? found = _lines.FirstOrDefault(l => l.Contains(text, StringComparison.Ordinal));
            if (found != null)
                return found;
            if (watch.Elapsed >= wait)
                return null;
            Assert.False(client.HasExited, $"the client ended before \"{text}\": {string.Join('\n', _lines)}");
            client.WaitForExit(20);
        }
    }

    /// <summary>The only script errors are the sample's deliberate one.</summary>
    public void AssertNoScriptErrors() =>
        Assert.Equal(_lines.Count(l => l.Contains("deliberate script error", StringComparison.Ordinal)),
            _lines.Count(l => l.Contains("stack traceback", StringComparison.Ordinal)));
}
