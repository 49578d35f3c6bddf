using System.Diagnostics;

namespace StartupTimer;

/// <summary>A run that did not end as expected: it failed to start, timed out, exited with an error or missed a marker.</summary>
public sealed class TimedRunException(string message) : Exception(message);

/// <summary>Starts one program and notes when each marker line first appears on its standard output.</summary>
public static class TimedRun
{
    /// <summary>The longest a run may take before it is stopped and reported.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    /// <summary>Milliseconds from the process start to each marker; throws <see cref="TimedRunException"/> on a failed run.</summary>
    public static IReadOnlyDictionary<string, double> Run(string program, string arguments, IReadOnlyList<string> markers)
    {
        var info = new ProcessStartInfo(program, arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var seen = new Dictionary<string, double>();
        long start = Stopwatch.GetTimestamp();
        using Process process = Process.Start(info) ?? throw new TimedRunException("could not start " + program);
        // Lines are read on their own threads so that a marker is timed when it arrives, not when the run ends.
        var reader = new Thread(() =>
        {
            while (process.StandardOutput.ReadLine() is string line)
            {
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                foreach (string marker in markers)
                {
                    if (line.StartsWith(marker, StringComparison.Ordinal))
                        lock (seen)
                            seen.TryAdd(marker, ms);
                }
            }
        });
        var errors = new System.Text.StringBuilder();
        var errorReader = new Thread(() =>
        {
            while (process.StandardError.ReadLine() is string line)
                errors.AppendLine(line);
        });
        reader.Start();
        errorReader.Start();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(true);
            throw new TimedRunException($"{program} {arguments} did not end within {Limit.TotalSeconds} s");
        }
        reader.Join();
        errorReader.Join();
        if (process.ExitCode != 0)
            throw new TimedRunException($"{program} {arguments} exited with {process.ExitCode}: {errors}");
        foreach (string marker in markers)
        {
            if (!seen.ContainsKey(marker))
                throw new TimedRunException($"{program} {arguments} never wrote \"{marker}\"");
        }
        return seen;
    }
}
