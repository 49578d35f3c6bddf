using System.Globalization;

namespace StartupTimer;

/// <summary>The timings of one program over several runs, per marker.</summary>
public sealed class Series(string name, IReadOnlyList<string> markers)
{
    readonly Dictionary<string, List<double>> _times = markers.ToDictionary(m => m, _ => new List<double>());

    /// <summary>The markers timed.</summary>
    public IReadOnlyList<string> Markers { get; } = markers;

    /// <summary>Adds one run's timings.</summary>
    public void Add(IReadOnlyDictionary<string, double> run)
    {
        foreach (string marker in Markers)
            _times[marker].Add(run[marker]);
    }

    /// <summary>The median of a marker's times.</summary>
    public double Median(string marker)
    {
        List<double> sorted = [.. _times[marker].Order()];
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2.0;
    }

    /// <summary>One line per marker: median, min and max, then every run.</summary>
    public void Print(TextWriter output)
    {
        foreach (string marker in Markers)
        {
            List<double> times = _times[marker];
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,-27} {1,-22} {2,7:0} {3,7:0} {4,7:0}   [{5}]",
                name, marker, Median(marker), times.Min(), times.Max(),
                string.Join(" ", times.Select(t => t.ToString("0", CultureInfo.InvariantCulture)))));
        }
    }
}
