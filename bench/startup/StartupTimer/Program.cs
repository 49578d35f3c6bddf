/*
 * Checks the options, then runs the programs in rounds and feeds each run's marker times into one
 * Series per program and folder state. Measure joins the two halves: TimedRun launches a process
 * and returns its times, and the Series keeps them for the medians printed after the last round.
 * The exit code is 2 for bad options, 1 for a failed run and 0 otherwise.
 */
using System.Globalization;
using StartupTimer;

// Starts the plain window and the client N times each (after one round that is not counted, so the disk cache is
// the same for every counted run) and prints, per program, the time from starting the process to each marker line.
if (!TimerOptions.TryParse(args, out TimerOptions options, out string error))
{
    Console.Error.WriteLine("StartupTimer: " + error);
    Console.Error.WriteLine(TimerOptions.Usage);
    return 2;
}

var plain = new Series("plain window", [Markers.FirstFrame]);
var fresh = new Series("client, fresh data folder", [Markers.FirstFrame, Markers.Lobby]);
var warm = new Series("client, warm data folder", [Markers.FirstFrame, Markers.Lobby]);
var baselineFresh = new Series("baseline, fresh folder", [Markers.FirstFrame, Markers.Lobby]);
var baselineWarm = new Series("baseline, warm folder", [Markers.FirstFrame, Markers.Lobby]);
bool withBaseline = options.Baseline.Length > 0;
string clientArgs = "--frames " + options.Frames.ToString(CultureInfo.InvariantCulture) + " --data ";

// Round 0 is the uncounted one, hence <=: with 5 runs, rounds 0 to 5 execute and 1 to 5 are kept.
for (int round = 0; round <= options.Runs; round++)
{
    bool counted = round > 0;
    // Process id and round make the name differ per round, so the fresh run does not meet an
    // earlier round's folder.
    string data = Path.Combine(Path.GetTempPath(), "ryl-startup-" + Environment.ProcessId + "-" + round);
    try
    {
        Measure(plain, options.Plain, "", counted);
        Measure(fresh, options.Client, clientArgs + data, counted);
        // Must follow the fresh run: it is warm only because it reuses the folder that run left.
        Measure(warm, options.Client, clientArgs + data, counted);
        if (withBaseline)
        {
            // Removes the client's data so that the baseline's first run starts fresh too.
            Directory.Delete(data, true);
            Measure(baselineFresh, options.Baseline, clientArgs + data, counted);
            Measure(baselineWarm, options.Baseline, clientArgs + data, counted);
        }
    }
    catch (TimedRunException e)
    {
        Console.Error.WriteLine("StartupTimer: " + e.Message);
        return 1;
    }
    finally
    {
        // Also runs on the return above, so a failed round leaves no folder behind.
        if (Directory.Exists(data))
            Directory.Delete(data, true);
    }
}

Console.Out.WriteLine($"Start-up, milliseconds from starting the process ({options.Runs} runs each; median, min, max)");
foreach (Series series in withBaseline ? new[] { plain, fresh, warm, baselineFresh, baselineWarm } : new[] { plain, fresh, warm })
    series.Print(Console.Out);
// Medians are divided by this: 300 ms against 200 ms prints 1.50x.
double basis = plain.Median(Markers.FirstFrame);
Console.Out.WriteLine(string.Format(CultureInfo.InvariantCulture,
    "first frame against the plain window: fresh {0:0.00}x, warm {1:0.00}x",
    fresh.Median(Markers.FirstFrame) / basis, warm.Median(Markers.FirstFrame) / basis));
if (withBaseline)
{
    Console.Out.WriteLine(string.Format(CultureInfo.InvariantCulture,
        "baseline's first frame against the plain window: fresh {0:0.00}x, warm {1:0.00}x",
        baselineFresh.Median(Markers.FirstFrame) / basis, baselineWarm.Median(Markers.FirstFrame) / basis));
}
return 0;

static void Measure(Series series, string program, string arguments, bool counted)
{
    // A failed run throws here even in the uncounted round, which ends the program.
    IReadOnlyDictionary<string, double> seen = TimedRun.Run(program, arguments, series.Markers);
    if (counted)
        series.Add(seen);
}
