using System.Globalization;

namespace UpdateServer;

/// <summary>
/// One way the server is told to misbehave: a name, a number (a byte offset, a status, milliseconds), the part of the
/// request path it applies to ("" for every path) and how many more requests it hits (-1: all of them).
/// </summary>
public sealed class Fault
{
    public static readonly string[] Names =
        ["drop", "slow", "status", "stall", "truncate", "zip-slip", "wrong-digest", "wrong-size", "cycle", "no-info", "ignore-range", "no-ranges", "no-length",
            "unsigned", "unknown-key", "other-signature", "replay"];

    public required string Name { get; init; }

    public long Arg { get; init; }

    public string Path { get; init; } = "";

    public int Count { get; set; } = -1;

    /// <summary>Reads "NAME[:ARG]".</summary>
    public static Fault Parse(string spec, string path = "", int count = -1)
    {
        string[] parts = spec.Split(':', 2);
        if (!Names.Contains(parts[0]))
            throw new CommandLineException("unknown fault " + parts[0]);
        long arg = 0;
        if (parts.Length > 1 && !long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out arg))
            throw new CommandLineException("fault " + parts[0] + " needs a number, not " + parts[1]);
        return new Fault { Name = parts[0], Arg = arg, Path = path, Count = count };
    }
}

/// <summary>The faults in force, shared by every request; a fault with a count is used up request by request.</summary>
public sealed class FaultSet
{
    private readonly List<Fault> _faults = [];

    public void Add(Fault fault)
    {
        lock (_faults)
            _faults.Add(fault);
    }

    public void Clear()
    {
        lock (_faults)
            _faults.Clear();
    }

    /// <summary>Whether a fault of that name applies to the path, without using a hit.</summary>
    public bool Has(string name, string path)
    {
        lock (_faults)
            return _faults.Exists(f => f.Name == name && f.Count != 0 && path.Contains(f.Path, StringComparison.Ordinal));
    }

    /// <summary>The fault of that name for the path, using one of its hits; null when none applies.</summary>
    public Fault? Take(string name, string path)
    {
        lock (_faults)
        {
            Fault? fault = _faults.Find(f => f.Name == name && f.Count != 0 && path.Contains(f.Path, StringComparison.Ordinal));
            if (fault is { Count: > 0 })
                fault.Count--;
            return fault;
        }
    }
}
