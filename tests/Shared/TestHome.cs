using System.Runtime.CompilerServices;

namespace RylTeenPatti.Tests;

/// <summary>
/// Keeps the tests out of the real home folder: before the first test of the assembly runs, HOME and the XDG data,
/// cache and config homes point into a temporary folder of this run, so the engine's default folders and every
/// program a test starts write there. The folder is deleted when the test process ends.
/// </summary>
internal static class TestHome
{
    /// <summary>The temporary folder that stands in for the user's folders in this run.</summary>
    public static string Folder { get; private set; } = "";

#pragma warning disable CA2255 // The test process is set up here, before xunit runs any test of the assembly.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void PointTheUserFoldersAtATemporaryFolder()
    {
        Folder = Path.Combine(Path.GetTempPath(), "ryl-test-home-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        string home = Path.Combine(Folder, "home");
        Directory.CreateDirectory(home);
        // An X client finds its authority under the home folder unless told where it is; a window a test starts must
        // still reach the display.
        string? realHome = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("XAUTHORITY")) && !string.IsNullOrEmpty(realHome)
            && File.Exists(Path.Combine(realHome, ".Xauthority")))
            Environment.SetEnvironmentVariable("XAUTHORITY", Path.Combine(realHome, ".Xauthority"));
        Environment.SetEnvironmentVariable("HOME", home);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(Folder, "data"));
        Environment.SetEnvironmentVariable("XDG_CACHE_HOME", Path.Combine(Folder, "cache"));
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", Path.Combine(Folder, "config"));
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(Folder, true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A file still held open stays behind in the temporary folder.
            }
        };
    }
}
