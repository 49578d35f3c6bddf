/*
 * Starts the desktop client as a separate process with chosen options, waits for it to end, and
 * judges it from outside by its exit code, its two output streams and the files it leaves. One
 * theory instead calls the start-up profile seeding in-process. Files go into a temporary folder
 * made in the constructor and removed in Dispose. Runs meant to succeed have their exit code
 * checked first, so that a failed start reports its own output before a later check trips over a
 * missing file or line.
 */
using Engine.Rendering;

namespace Desktop.Tests;

public sealed class DesktopRunTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each test case, theory rows included, so each case starts
    /// with an empty folder; the GUID keeps cases and parallel runs from sharing one.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "desktop-run-" + Guid.NewGuid().ToString("N"));

    public DesktopRunTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// The recursive flag is needed because runs leave files here, and deleting a folder that is
    /// not empty throws without it.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, true);

    [Fact]
    public void WindowRunShowsTheTitleInAScreenshotOfTheWindowSize()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "The window test needs a display: run it through ./test.sh, which starts xvfb-run when there is none");
        string shot = Path.Combine(_folder, "window.png");

        var run = DesktopProcess.Run("--frames", "30", "--screenshot", shot);

        // Assert.True is used rather than Assert.Equal because it takes a message, which carries
        // what the client printed.
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Output} {run.Error}");
        var frame = Texture2D.FromImageBytes(File.ReadAllBytes(shot));
        Assert.NotNull(frame);
        Assert.Equal((1280, 720), (frame.width, frame.height));
        // The first screen (the title, then the scripts' lobby) fills the band across the upper middle of the window:
        // many of its pixels differ from the background in the lower left corner.
        var background = frame.GetPixel32(2, 2);
        int differing = 0;
        // Rows count from the bottom, so the upper half has the larger y. At 1280x720 this scans
        // rows 360 to 539 and columns 160 to 1119, which is 172,800 pixels; the 5,000 asked for
        // are about 3% of them, enough to show that something was drawn there but not what it
        // says.
        for (int y = frame.height / 2; y < frame.height * 3 / 4; y++)
            for (int x = frame.width / 8; x < frame.width * 7 / 8; x++)
                if (!frame.GetPixel32(x, y).Equals(background))
                    differing++;
        Assert.True(differing > 5000, $"only {differing} pixels of the title band differ from the background");
    }

    [Fact]
    public void TheAudioOutputSaysAtMostOneLineAboutItselfAndTheSoundLibraryNone()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "The window test needs a display: run it through ./test.sh, which starts xvfb-run when there is none");

        // Long enough for the sample scripts to play their click, which opens the audio output.
        var run = DesktopProcess.Run("--frames", "240", "--data", Path.Combine(_folder, "data"));

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Output} {run.Error}");
        // The streams are searched as one list because a line may come from either; the added
        // newline keeps the last line of one from joining the first of the other.
        string[] lines = (run.Output + "\n" + run.Error).Split('\n');
        // Shows that a sound was really played. Without it, the two checks below would also pass
        // for a run that never opened the audio output.
        Assert.Contains(lines, l => l.Contains("[demo] audio play true", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal));
        // A line counts only if it has both words, in any letter case, and none at all is
        // accepted. The failure message lists the wider set of lines that mention audio.
        Assert.True(lines.Count(l => l.Contains("AUDIO", StringComparison.OrdinalIgnoreCase) && l.Contains("device", StringComparison.OrdinalIgnoreCase)) <= 1,
            string.Join('\n', lines.Where(l => l.Contains("audio", StringComparison.OrdinalIgnoreCase))));
    }

    [Fact]
    public void HeadlessRunEndsAfterItsFramesAndSavesAFrameOfItsSize()
    {
        string shot = Path.Combine(_folder, "headless.png");

        var run = DesktopProcess.Run("--headless", "--frames", "5", "--screenshot", shot);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Output} {run.Error}");
        var frame = Texture2D.FromImageBytes(File.ReadAllBytes(shot))!;
        Assert.Equal((1280, 720), (frame.width, frame.height));
    }

    [Fact]
    public void FrameTimesListEveryFrameWithTheTimeOfItsOwnWork()
    {
        string times = Path.Combine(_folder, "frames.txt");

        var run = DesktopProcess.Run("--headless", "--frames", "8", "--frame-times", times);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Output} {run.Error}");
        // Each line is a frame number, a space and a time, so index 0 is the number and index 1
        // the time.
        string[][] lines = [.. File.ReadAllLines(times).Select(l => l.Split(' '))];
        // Comparing whole sequences demands the numbers 1 to 8 in order: a missing, repeated or
        // extra frame fails.
        Assert.Equal(Enumerable.Range(1, 8).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), lines.Select(l => l[0]));
        Assert.All(lines, l => Assert.True(double.Parse(l[1], System.Globalization.CultureInfo.InvariantCulture) >= 0, string.Join(' ', l)));
        Assert.False(File.Exists(times + ".tmp"));
    }

    [Fact]
    public void TheFirstFrameIsPresentedBeforeTheLauncherStartsAndTheLobbysFirstFrameIsLoggedOnce()
    {
        var run = DesktopProcess.Run("--headless", "--frames", "90", "--data", Path.Combine(_folder, "data"));

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Output} {run.Error}");
        List<string> lines = [.. run.Output.Split('\n')];
        int first = lines.FindIndex(l => l.StartsWith(StartupMarks.FirstFrame + " (", StringComparison.Ordinal));
        // The launcher's set-up begins with the run's log, which names itself.
        int launcher = lines.FindIndex(l => l.StartsWith("The log of this run is written to", StringComparison.Ordinal));
        int built = lines.FindIndex(l => l.Contains("[demo] lobby shown", StringComparison.Ordinal));
        int lobby = lines.FindIndex(l => l.StartsWith(StartupMarks.Lobby + " (", StringComparison.Ordinal));
        // FindIndex gives -1 for a line that is not there. Only the first index needs a test
        // against that, since each later one must exceed the one before it, which -1 cannot do.
        Assert.True(first >= 0 && launcher > first && built > launcher && lobby > built, run.Output);
        Assert.EndsWith("ms after start-up began, frame 1)", lines[first]);
        // The lobby index is that mark's first match, so finding none after it proves that the
        // mark was logged once.
        Assert.DoesNotContain(lines.Skip(lobby + 1), l => l.StartsWith(StartupMarks.FirstFrame, StringComparison.Ordinal) || l.StartsWith(StartupMarks.Lobby, StringComparison.Ordinal));
    }

    [Fact]
    public void TheStartupProfileIsWrittenInTheStorageFolder()
    {
        string data = Path.Combine(_folder, "data");

        var run = DesktopProcess.Run("--headless", "--frames", "3", "--data", data);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Output} {run.Error}");
        Assert.True(File.Exists(Path.Combine(data, Program.StartupProfile)), string.Join(", ", Directory.GetFiles(data)));
    }

    /// <summary>
    /// The rows are: only a shipped profile, which is copied; both, where the user's own is kept;
    /// and neither, where nothing is copied and no file appears.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void AFirstStartTakesTheShippedStartupProfileAndALaterOneKeepsItsOwn(bool shipped, bool own, bool copied)
    {
        string program = Directory.CreateDirectory(Path.Combine(_folder, "program")).FullName;
        string storage = Directory.CreateDirectory(Path.Combine(_folder, "storage")).FullName;
        if (shipped)
            File.WriteAllText(Path.Combine(program, Program.StartupProfile), "shipped");
        if (own)
            File.WriteAllText(Path.Combine(storage, Program.StartupProfile), "own");

        Assert.Equal(copied, Program.SeedStartupProfile(program, storage));

        string? kept = File.Exists(Path.Combine(storage, Program.StartupProfile)) ? File.ReadAllText(Path.Combine(storage, Program.StartupProfile)) : null;
        // The two files have different texts, so the content left in the storage folder tells
        // which one it came from.
        Assert.Equal(own ? "own" : shipped ? "shipped" : null, kept);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void HelpPrintsTheUsageWithEachOptionAndExitsWithoutStarting(string flag)
    {
        // With no display and with an option that is an error by itself, success shows that help
        // is answered before either matters.
        var run = DesktopProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = null }, "--frames", "3", flag, "--bogus");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Output} {run.Error}");
        Assert.StartsWith(DesktopOptions.Usage, run.Output);
        // The newline and two spaces tie each option to the start of its own usage line, so a
        // mention inside other text does not count.
        foreach (string option in new[] { "--frames N", "--screenshot FILE", "--headless", "--data DIR", "--help" })
            Assert.Contains("\n  " + option, run.Output.ReplaceLineEndings("\n"));
        Assert.Equal("", run.Error);
    }

    [Theory]
    [InlineData("fresh home", "home/.local/share/RylTeenPatti/")]
    [InlineData("data home", "xdg/RylTeenPatti/")]
    [InlineData("--data", "portable/")]
    public void TheStorageRootIsMadeInTheUsersDataFolderOrTheGivenOneAndNeverBesideTheProgram(string start, string storage)
    {
        string home = Path.Combine(_folder, "home");
        Directory.CreateDirectory(home);
        // HOME points at an empty folder and the XDG variables are set or cleared, so the settings
        // of whoever runs the tests cannot decide where the storage goes.
        var environment = new Dictionary<string, string?>
        {
            ["HOME"] = home,
            ["XDG_DATA_HOME"] = start == "data home" ? Path.Combine(_folder, "xdg") : null,
            ["XDG_CACHE_HOME"] = null,
        };
        string[] args = start == "--data" ? ["--headless", "--frames", "3", "--data", Path.Combine(_folder, "portable")] : ["--headless", "--frames", "3"];
        // Taken before the run and compared after it, to show that no entry was added directly in
        // the program's folder.
        string[] programFolder = Directory.GetFileSystemEntries(AppContext.BaseDirectory);

        var run = DesktopProcess.Run(environment, args);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Output} {run.Error}");
        string root = Path.Combine(_folder, storage, "UserData");
        foreach (string made in new[] { "Cfg/AppCfg.json", "Cfg/PlatformCfg.json", "log/client.log", "scripts", "res" })
            Assert.True(Path.Exists(Path.Combine(root, made)), $"{made} is missing under {root}");
        // The run's log, for a player to send, names itself in its first line.
        Assert.Contains("[Info] The log of this run is written to \"" + Path.Combine(root, "log/client.log").Replace('\\', '/'),
            File.ReadAllText(Path.Combine(root, "log/client.log")));
        Assert.Equal(programFolder, Directory.GetFileSystemEntries(AppContext.BaseDirectory));
        // Nothing else was written: the fresh home holds only what the storage folder put there.
        if (start != "fresh home")
            Assert.Empty(Directory.GetFileSystemEntries(home));
    }

    /// <summary>
    /// The {folder} mark stands for the temporary folder, whose random name cannot appear in an
    /// attribute's constant; it is filled in before comparing.
    /// </summary>
    [Theory]
    [InlineData("no DISPLAY", 1, "RylTeenPatti: No display was found (DISPLAY is not set); " + Program.NoDisplayHint)]
    [InlineData("bad DISPLAY", 1, "RylTeenPatti: No display was found (cannot connect to the X display \":4242\"); " + Program.NoDisplayHint)]
    [InlineData("storage under a file", 1, "RylTeenPatti: cannot write the storage folder \"{folder}/file/storage\" (Could not find a part of the path '{folder}/file/storage'); make it writable, or start with --data DIR to keep the client's files in another folder")]
    [InlineData("screenshot into a missing folder", 2, "RylTeenPatti: --screenshot: the folder \"{folder}/missing\" does not exist")]
    public void AStartThatCannotGoOnSaysWhyInOneLineAndExitsWithACode(string start, int code, string message)
    {
        // A plain file in the place of a parent folder makes creating the storage folder beneath
        // it fail.
        File.WriteAllText(Path.Combine(_folder, "file"), "");
        var environment = new Dictionary<string, string?>();
        string[] args = ["--frames", "3"];
        switch (start)
        {
            case "no DISPLAY":
                environment["DISPLAY"] = null;
                break;
            case "bad DISPLAY":
                environment["DISPLAY"] = ":4242";
                break;
            case "storage under a file":
                args = ["--headless", "--data", Path.Combine(_folder, "file", "storage")];
                break;
            default:
                args = ["--headless", "--screenshot", Path.Combine(_folder, "missing", "shot.png")];
                break;
        }

        var run = DesktopProcess.Run(environment, args);

        Assert.Equal(code, run.ExitCode);
        Assert.Equal(message.Replace("{folder}", _folder), run.Error.Split('\n')[0]);
        // Stack trace lines in .NET begin this way, so an exception printed with its trace fails
        // here.
        Assert.DoesNotContain("   at ", run.Error);
        Assert.False(Directory.Exists(Path.Combine(_folder, "missing")));
    }

    [Theory]
    [InlineData("--frames", "zero")]
    [InlineData("--bogus")]
    public void BadOptionsExitWithCodeTwoAndTheUsageLine(params string[] args)
    {
        var run = DesktopProcess.Run(args);

        Assert.Equal(2, run.ExitCode);
        // Here the usage goes to the error stream, whereas a request for help prints it to
        // standard output and leaves the error stream empty.
        Assert.Contains(DesktopOptions.Usage, run.Error);
    }
}
