/*
 * Checks the static Application service: its folders, platform flags, identity, reachability, and
 * the opening of web addresses and folders. Each test runs inside an AppScope, which resets the
 * engine, redirects the writable folders to a temporary one and records the log that the error
 * assertions read. Tests of the default folders call Application.ResetForTests to drop that
 * redirection. Tests that open something first put a recording delegate in place of the system
 * handler, so nothing is launched.
 */
using System.ComponentModel;

namespace Engine.Tests.App;

/// <summary>
/// Application and the engine log are static, so these tests must not overlap with others that use
/// them; xUnit runs the classes of one collection one after another.
/// </summary>
[Collection("Engine")]
public sealed class ApplicationTests : IDisposable
{
    readonly AppScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void FoldersAreSettableAndWritableOnesAreCreatedOnFirstUse()
    {
        var data = Path.Combine(_scope.Folder, "d");
        var streaming = Path.Combine(_scope.Folder, "s");
        var persistent = Path.Combine(_scope.Folder, "p", "deep");
        var cache = Path.Combine(_scope.Folder, "c", "deep");

        Application.dataPath = data;
        Application.streamingAssetsPath = streaming;
        Application.persistentDataPath = persistent;
        Application.temporaryCachePath = cache;

        Assert.Equal(data, Application.dataPath);
        Assert.Equal(streaming, Application.streamingAssetsPath);
        // This check has to come before the property is read, because reading it is what creates
        // the folder; setting the path does not.
        Assert.False(Directory.Exists(persistent));
        Assert.Equal(persistent, Application.persistentDataPath);
        Assert.True(Directory.Exists(persistent));
        Assert.Equal(cache, Application.temporaryCachePath);
        Assert.True(Directory.Exists(cache));
        // The shipped folders are read-only: reading them creates nothing.
        Assert.False(Directory.Exists(data));
        Assert.False(Directory.Exists(streaming));
    }

    [Fact]
    public void WritableFoldersDefaultUnderTheXdgHomes()
    {
        var dataHome = Path.Combine(_scope.Folder, "xdg-data");
        var cacheHome = Path.Combine(_scope.Folder, "xdg-cache");
        _scope.SetVariable("XDG_DATA_HOME", dataHome);
        _scope.SetVariable("XDG_CACHE_HOME", cacheHome);
        // The scope has already set both writable folders explicitly. The reset forgets them, so
        // the next read works them out from the variables set above, which is why the variables
        // come first.
        Application.ResetForTests();

        Assert.Equal(dataHome + "/RylTeenPatti", Application.persistentDataPath);
        Assert.Equal(cacheHome + "/RylTeenPatti", Application.temporaryCachePath);
        Assert.True(Directory.Exists(dataHome + "/RylTeenPatti"));
        Assert.True(Directory.Exists(cacheHome + "/RylTeenPatti"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("relative/not-allowed")]
    public void WritableFoldersFallBackUnderHomeWithoutAnAbsoluteXdgHome(string? xdgValue)
    {
        var home = Path.Combine(_scope.Folder, "home");
        // HOME points into the scope's folder because reading the paths creates them, and they
        // would otherwise land in the real home of whoever runs the tests.
        _scope.SetVariable("HOME", home);
        // A relative value is ignored rather than resolved against the working directory, since
        // the XDG rules accept absolute paths only.
        _scope.SetVariable("XDG_DATA_HOME", xdgValue);
        _scope.SetVariable("XDG_CACHE_HOME", xdgValue);
        Application.ResetForTests();

        Assert.Equal(home + "/.local/share/RylTeenPatti", Application.persistentDataPath);
        Assert.Equal(home + "/.cache/RylTeenPatti", Application.temporaryCachePath);
    }

    [Fact]
    public void ShippedFoldersDefaultBesideTheExecutable()
    {
        // BaseDirectory ends with a separator, which is trimmed so that adding "/Data" does not
        // double it. Application reports forward slashes on Windows too, hence the replacement.
        var baseFolder = Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory).Replace('\\', '/');
        Assert.Equal(baseFolder + "/Data", Application.dataPath);
        Assert.Equal(baseFolder + "/StreamingAssets", Application.streamingAssetsPath);
    }

    [Fact]
    public void EmptyFolderPathsAreRejected()
    {
        Assert.Throws<ArgumentException>(() => Application.persistentDataPath = "");
        // A path of blanks is refused like an empty one.
        Assert.Throws<ArgumentException>(() => Application.dataPath = " ");
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, false, true)]
    [InlineData(RuntimePlatform.IPhonePlayer, false, true)]
    [InlineData(RuntimePlatform.WindowsEditor, true, false)]
    [InlineData(RuntimePlatform.WindowsPlayer, false, false)]
    [InlineData(RuntimePlatform.OSXEditor, true, false)]
    [InlineData(RuntimePlatform.OSXPlayer, false, false)]
    [InlineData(RuntimePlatform.LinuxPlayer, false, false)]
    [InlineData(RuntimePlatform.LinuxEditor, true, false)]
    public void PlatformIsSettableAndDrivesTheDerivedFlags(RuntimePlatform platform, bool editor, bool mobile)
    {
        // Only the platform is set; both flags must follow from it. Android, for example, gives
        // isEditor false and isMobilePlatform true.
        Application.platform = platform;

        Assert.Equal(platform, Application.platform);
        Assert.Equal(editor, Application.isEditor);
        Assert.Equal(mobile, Application.isMobilePlatform);
    }

    [Fact]
    public void DefaultPlatformIsThePlayerOfTheCurrentDesktop()
    {
        var expected = OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
            : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
            : RuntimePlatform.LinuxPlayer;
        Assert.Equal(expected, Application.platform);
        Assert.False(Application.isEditor);
        Assert.False(Application.isMobilePlatform);
    }

    [Fact]
    public void IdentityHasDefaultsAndIsSettable()
    {
        Assert.Equal("RylTeenPatti", Application.productName);
        Assert.False(string.IsNullOrEmpty(Application.version));
        // In a version string a plus sign starts the build metadata, which must not show here.
        Assert.DoesNotContain("+", Application.version);
        Assert.False(string.IsNullOrEmpty(Application.identifier));

        Application.version = "2.3.4";
        Application.identifier = "test.id";
        Assert.Equal("2.3.4", Application.version);
        Assert.Equal("test.id", Application.identifier);
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, 0)]
    [InlineData(NetworkReachability.ViaCarrier, 1)]
    [InlineData(NetworkReachability.ViaLocalArea, 2)]
    public void InternetReachabilityIsSettableWithItsNumbers(NetworkReachability value, int number)
    {
        Application.internetReachability = value;
        Assert.Equal(value, Application.internetReachability);
        // The numeric values are pinned as well as the names, so reordering the enum fails here.
        Assert.Equal(number, (int)Application.internetReachability);
    }

    /// <summary>
    /// The handler receives the address in normal form: scheme and host in lower case, a slash for
    /// a missing path, and a space escaped as %20. A query with an ampersand passes through
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("http://example.com/page?a=1&b=two", "http://example.com/page?a=1&b=two")]
    [InlineData("https://example.com", "https://example.com/")]
    [InlineData("HTTPS://Example.com/x y", "https://example.com/x%20y")]
    public void OpenUrlHandsWebAddressesToTheSystemHandler(string url, string opened)
    {
        var seen = new List<string>();
        Application.UrlOpenerForTests = seen.Add;

        Application.OpenURL(url);

        Assert.Equal([opened], seen);
        Assert.Empty(_scope.Errors);
    }

    /// <summary>
    /// Only http and https addresses with a host may reach the handler. Other schemes, local paths,
    /// a bare host name and text that a program could read as an option are each refused with one
    /// logged error and no exception.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("C:\\Windows\\System32\\calc.exe")]
    [InlineData("--help")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("http://")]
    [InlineData("example.com")]
    [InlineData("")]
    [InlineData(null)]
    public void OpenUrlRefusesAnythingButWebAddresses(string? url)
    {
        var seen = new List<string>();
        Application.UrlOpenerForTests = seen.Add;

        Application.OpenURL(url!);

        Assert.Empty(seen);
        Assert.Single(_scope.Errors);
    }

    [Fact]
    public void OpenUrlLogsAFailingHandlerInsteadOfThrowing()
    {
        // Process.Start throws this exception type when a program cannot be started, so the
        // delegate imitates a system without a handler.
        Application.UrlOpenerForTests = _ => throw new Win32Exception(2, "no such program");

        Application.OpenURL("https://example.com/path?token=secret");

        var error = Assert.Single(_scope.Errors);
        Assert.Contains("https://example.com/path", error);
        // The logged address stops before the query, which can carry a token.
        Assert.DoesNotContain("secret", error);
    }

    [Fact]
    public void OpenFolderHandsAnExistingFolderToTheFileManagerByItsFullPath()
    {
        // The name holds spaces, a semicolon and other characters a shell would interpret; it must
        // arrive as one unchanged path.
        string folder = Path.Combine(Path.GetTempPath(), "ryl-open-" + Guid.NewGuid().ToString("N"), "new version; rm -rf ~");
        Directory.CreateDirectory(Path.Combine(folder, "sub"));
        try
        {
            var seen = new List<string>();
            Application.FolderOpenerForTests = seen.Add;

            // The path goes in with a ".." step and must come out resolved, without "sub/..".
            Application.OpenFolder(Path.Combine(folder, "sub", ".."));

            Assert.Equal([Path.GetFullPath(folder)], seen);
            Assert.Empty(_scope.Errors);
        }
        finally
        {
            // Deletes the uniquely named parent, which takes the folder and its sub folder along;
            // this tree lies outside the scope's own folder, so the scope does not remove it.
            Directory.Delete(Path.GetDirectoryName(folder)!, true);
        }
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("/no/such/folder")]
    [InlineData("https://example.com/")]
    [InlineData("file")]
    [InlineData("")]
    [InlineData(null)]
    public void OpenFolderRefusesAnythingButAnExistingFolder(string? folder)
    {
        // GetTempFileName creates the file on disk, so it is made and deleted in every case,
        // though only the "file" case uses it.
        string file = Path.GetTempFileName();
        try
        {
            var seen = new List<string>();
            Application.FolderOpenerForTests = seen.Add;

            // The "file" case is swapped for the path of that real file: something that exists but
            // is not a folder must be refused too.
            Application.OpenFolder(folder == "file" ? file : folder!);

            Assert.Empty(seen);
            Assert.Single(_scope.Errors);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
