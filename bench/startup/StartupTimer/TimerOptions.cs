using System.Globalization;

namespace StartupTimer;

/// <summary>The timer's command-line options.</summary>
public sealed class TimerOptions
{
    /// <summary>The usage line printed with an option error.</summary>
    public const string Usage = "usage: StartupTimer --client EXE --plain EXE [--baseline EXE] [--runs N] [--frames N]";

    /// <summary>The client's executable.</summary>
    public string Client { get; private init; } = "";

    /// <summary>Another build of the client timed beside it, such as the one before a change (empty: none).</summary>
    public string Baseline { get; private init; } = "";

    /// <summary>The plain window's executable.</summary>
    public string Plain { get; private init; } = "";

    /// <summary>Counted runs per program (5 by default).</summary>
    public int Runs { get; private init; } = 5;

    /// <summary>Frames the client runs before it quits (120 by default: two seconds, well past the lobby).</summary>
    public int Frames { get; private init; } = 120;

    /// <summary>Reads the options; false with a one-line reason on a bad or missing one.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out TimerOptions options, out string error)
    {
        options = new TimerOptions();
        error = "";
        string client = "", plain = "", baseline = "";
        int runs = 5, frames = 120;
        for (int i = 0; i < args.Count; i++)
        {
            string value = i + 1 < args.Count ? args[i + 1] : "";
            switch (args[i])
            {
                case "--client":
                    client = value;
                    break;
                case "--plain":
                    plain = value;
                    break;
                case "--baseline":
                    baseline = value;
                    break;
                case "--runs" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out runs) && runs > 0:
                    break;
                case "--frames" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out frames) && frames > 0:
                    break;
                default:
                    error = $"bad option \"{args[i]}\"" + (value.Length > 0 ? $" \"{value}\"" : "");
                    return false;
            }
            i++;
        }
        foreach ((string name, string path) in new[] { ("--client", client), ("--plain", plain), ("--baseline", baseline) })
        {
            if (!File.Exists(path) && (name != "--baseline" || path.Length > 0))
            {
                error = $"{name} needs an existing executable, got \"{path}\"";
                return false;
            }
        }
        options = new TimerOptions { Client = client, Plain = plain, Baseline = baseline, Runs = runs, Frames = frames };
        return true;
    }
}
