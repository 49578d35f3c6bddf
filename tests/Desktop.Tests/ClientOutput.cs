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
    public string? TryAwait(string text, Process client, TimeSpan wait) =>
        TryAwaitCount(text, 1, client, wait) ? _lines.First(l => l.Contains(text, StringComparison.Ordinal)) : null;

    /// <summary>How many lines hold the text so far.</summary>
    public int Count(string text) => _lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>Whether the client has written at least <paramref name="count"/> lines holding the text within the wait.</summary>
    public bool TryAwaitCount(string text, int count, Process client, TimeSpan wait)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            if (Count(text) >= count)
                return true;
            if (watch.Elapsed >= wait)
                return false;
            Assert.False(client.HasExited, $"the client ended before \"{text}\": {string.Join('\n', _lines)}");
            client.WaitForExit(20);
        }
    }

    /// <summary>
    /// Gives an input until the client logs one more line holding <paramref name="seen"/>, at most three times: under
    /// a slow frame the window can lose a press and release that fall into one poll, and the scripts then never hear
    /// of it.
    /// </summary>
    public void GiveUntilSeen(Action input, string seen, Process client)
    {
        for (int attempt = 0; attempt < 3; attempt++)
        {
            int before = Count(seen);
            input();
            if (TryAwaitCount(seen, before + 1, client, TimeSpan.FromSeconds(5)))
                return;
        }
        Assert.Fail($"the client never logged \"{seen}\" after three tries: {string.Join('\n', _lines)}");
    }

    /// <summary>The only script errors are the sample's deliberate one.</summary>
    public void AssertNoScriptErrors() =>
        Assert.Equal(_lines.Count(l => l.Contains("deliberate script error", StringComparison.Ordinal)),
            _lines.Count(l => l.Contains("stack traceback", StringComparison.Ordinal)));
}
