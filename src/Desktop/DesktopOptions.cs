using System.Globalization;

namespace Desktop;

/// <summary>The desktop executable's command-line options.</summary>
public sealed class DesktopOptions
{
    /// <summary>The usage line printed with an option error.</summary>
    public const string Usage = "usage: RylTeenPatti [--frames N] [--screenshot FILE] [--frame-times FILE] [--headless] [--data DIR] [--help]";

    /// <summary>What <c>--help</c> prints: the usage line, then each option and the exit codes.</summary>
    public const string Help = Usage + """

        Runs the RylTeenPatti client in a window (Escape in the lobby asks to quit; closing the window quits too).

          --frames N         quit after N frames
          --screenshot FILE  save the last frame as a PNG file when the run ends (its folder must exist)
          --frame-times FILE write each frame's own work (frame number and milliseconds, one frame a line) to
                             FILE when the run ends (its folder must exist)
          --headless         run without a window (nothing is drawn)
          --data DIR         keep every file the client writes in DIR instead of the user's data folder
          --help             print this text and exit

        Exit codes: 0 normal end, 1 a storage, window or screenshot failure, 2 bad options.
        """;

    /// <summary>Print <see cref="Help"/> and exit without starting (given with <c>--help</c> or <c>-h</c>).</summary>
    public bool ShowHelp { get; private init; }

    /// <summary>Quit after this many frames (null: run until the window closes).</summary>
    public int? Frames { get; private init; }

    /// <summary>Save the last frame as a PNG here when the run ends (null: no screenshot). Its folder exists.</summary>
    public string? ScreenshotPath { get; private init; }

    /// <summary>Write each frame's own work here when the run ends (null: not timed). Its folder exists.</summary>
    public string? FrameTimesPath { get; private init; }

    /// <summary>Run with the headless backend instead of a window.</summary>
    public bool Headless { get; private init; }

    /// <summary>Keep every file the client writes in this folder (null: the user's own data folder).</summary>
    public string? DataPath { get; private init; }

    /// <summary>
    /// Reads the options; on a bad option returns false with a one-line reason. A screenshot whose folder does not
    /// exist is refused here, so that a mistyped folder is reported before the run rather than created.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error)
    {
        options = new DesktopOptions();
        error = "";
        int? frames = null;
        string? screenshot = null;
        string? frameTimes = null;
        string? data = null;
        bool headless = false;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--frames":
                    if (i + 1 >= args.Count)
                        return Fail("--frames needs a number of frames", out error);
                    if (!int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
                        return Fail($"--frames needs a positive whole number, got \"{args[i]}\"", out error);
                    frames = n;
                    break;
                case "--screenshot":
                    if (!HasValue(args, i))
                        return Fail("--screenshot needs a file name", out error);
                    screenshot = args[++i];
                    if (MissingFolder(screenshot) is string folder)
                        return Fail($"--screenshot: the folder \"{folder}\" does not exist", out error);
                    break;
                case "--frame-times":
                    if (!HasValue(args, i))
                        return Fail("--frame-times needs a file name", out error);
                    frameTimes = args[++i];
                    if (MissingFolder(frameTimes) is string timesFolder)
                        return Fail($"--frame-times: the folder \"{timesFolder}\" does not exist", out error);
                    break;
                case "--data":
                    if (!HasValue(args, i))
                        return Fail("--data needs a folder", out error);
                    data = args[++i];
                    break;
                case "--headless":
                    headless = true;
                    break;
                case "--help" or "-h":
                    options = new DesktopOptions { ShowHelp = true };
                    return true;
                default:
                    return Fail($"unknown option \"{arg}\"", out error);
            }
        }
        options = new DesktopOptions { Frames = frames, ScreenshotPath = screenshot, FrameTimesPath = frameTimes, Headless = headless, DataPath = data };
        return true;
    }

    /// <summary>The folder of the file when it does not exist; null when it does (or the file is in the current folder).</summary>
    static string? MissingFolder(string file)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(file)) ?? "";
        return folder.Length == 0 || Directory.Exists(folder) ? null : folder;
    }

    static bool HasValue(IReadOnlyList<string> args, int i) =>
        i + 1 < args.Count && args[i + 1].Length != 0 && !args[i + 1].StartsWith("--", StringComparison.Ordinal);

    static bool Fail(string reason, out string error)
    {
        error = reason;
        return false;
    }
}
