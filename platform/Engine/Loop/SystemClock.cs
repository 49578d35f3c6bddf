using System.Diagnostics;

namespace Engine;

/// <summary>The real monotonic clock (a stopwatch), used by the running client.</summary>
public sealed class SystemClock : IClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    /// <inheritdoc/>
    public double Seconds => Stopwatch.GetElapsedTime(_start).TotalSeconds;
}
