/*
 * Runs ContentBuilder.dll in a separate process against a small content tree and checks its exit
 * codes, error text and output files. xUnit makes a new instance for each test case, so the
 * constructor writes a fresh tree under a GUID-named folder, and Dispose unloads the bundles and
 * deletes that folder. Run returns the exit code with both captured streams, Files turns an output
 * folder into a map from path to bytes, and B gives the stored file name that the assertions look
 * for. Bundles opened by a test live in engine state shared by this process, so cleanup has to
 * unload them.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using Engine.Assets;
using Engine.Rendering;

namespace ContentBuilder.Tests;

/// <summary>Runs the built tool as a user would, on a small content folder in a temporary folder.</summary>
/// <remarks>In the collection of the model tests: it unloads every bundle when done, which must not happen while they
/// read theirs.</remarks>
[Collection("Engine")]
public sealed class ContentBuilderRunTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "ryl-content-" + Guid.NewGuid().ToString("N"));

    string Content => Path.Combine(_root, "content");

    /// <summary>
    /// The tree holds a chain of dependencies: UI/Login needs font/main and altas/common, and
    /// altas/common needs font/main again. The nested folder has its own bundle.json, so inner.txt
    /// must end up in ui/login/nested and not in ui/login.
    /// </summary>
    public ContentBuilderRunTests()
    {
        Write("Cfg/CoreCfg.json", "{\"mainfest\":\"res\",\"zipFile\":\"scripts.ryl\",\"absScriptPath\":\"scripts/\"}");
        Write("bundles/UI/Login/bundle.json", "{\"dependencies\":[\"font/main\", \"altas/common\"]}");
        Write("bundles/UI/Login/Login.prefab", "{\"format\":\"prefab\",\"version\":1,\"root\":{\"name\":\"Login\"}}");
        Write("bundles/UI/Login/icons/back.png", Png());
        Write("bundles/UI/Login/nested/bundle.json", "{}");
        Write("bundles/UI/Login/nested/inner.txt", "inner");
        Write("bundles/font/main/bundle.json", "{}");
        Write("bundles/font/main/notes.txt", "font notes");
        Write("bundles/altas/common/bundle.json", "{\"dependencies\":[\"font/main\"]}");
        Write("bundles/altas/common/cards.txt", "cards");
        Write("scripts/main.lua", "print('main')");
        Write("scripts/ui/login.lua", "return {}");
    }

    public void Dispose()
    {
        AssetBundle.UnloadAllAssetBundles(false);
        // An IOException, such as one from a file still in use, leaves the temporary folder behind
        // instead of failing a test that has already passed.
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }

    void Write(string relative, string text) => Write(relative, Encoding.UTF8.GetBytes(text));

    void Write(string relative, byte[] bytes)
    {
        // Parent folders are made on demand and an existing file is overwritten, which lets a test
        // case replace a bundle.json that the constructor wrote.
        string path = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// The bytes must be a real PNG, because a picture that does not decode fails the build.
    /// </summary>
    static byte[] Png() => new Texture2D(2, 2).EncodeToPNG();

    static (int Code, string Output, string Error) Run(params string[] args)
    {
        // The tool is expected beside the test assembly. It goes to the dotnet host as the first
        // argument, and ArgumentList keeps each later argument whole even when a temporary path
        // contains spaces.
        string dll = Path.Combine(AppContext.BaseDirectory, "ContentBuilder.dll");
        var start = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Both streams are drained while the process runs. Waiting first, or reading one to its
        // end before the other, could hang once the child fills a pipe that nobody reads.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            // The whole tree is killed so that no child process keeps files under the temporary
            // folder open. Assert.Fail then throws, so the results below are not read after a
            // timeout.
            process.Kill(entireProcessTree: true);
            Assert.Fail("ContentBuilder did not exit");
        }
        process.WaitForExit();
        return (process.ExitCode, output.Result, error.Result);
    }

    /// <summary>
    /// Takes DOTNET_HOST_PATH if it names an existing file, then the current process if that is
    /// itself dotnet, then plain "dotnet" for the system to find. The middle check is needed
    /// because a test runner can be its own executable, which could not start a dll handed to it.
    /// </summary>
    static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
            return host;
        string? self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    /// <summary>The stored file name of a bundle, as the client asks for it.</summary>
    static string B(string bundle) => Client.Resources.AssetNameCodec.EncodePath(bundle);

    /// <summary>
    /// Keys are relative paths with forward slashes in ordinal order, so two output folders compare
    /// equal whatever their location, path separator or culture.
    /// </summary>
    static SortedDictionary<string, byte[]> Files(string folder) =>
        new(Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(folder, f).Replace('\\', '/'), File.ReadAllBytes), StringComparer.Ordinal);

    [Fact]
    public void TwoRunsGiveTheSameBytesAndLoadableBundles()
    {
        string first = Path.Combine(_root, "out1"), second = Path.Combine(_root, "out2");
        var run1 = Run("--content", Content, "--out", first);
        Assert.True(run1.Code == 0, run1.Error);
        // The second build sees the sources in another order of creation and times.
        File.SetLastWriteTimeUtc(Path.Combine(Content, "scripts/main.lua"), new DateTime(2011, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        var run2 = Run("--content", Content, "--out", second);
        Assert.True(run2.Code == 0, run2.Error);

        var a = Files(first);
        var b = Files(second);
        // The whole list is compared, so a stray output file fails as surely as a missing one.
        Assert.Equal(new[] { B("altas/common"), B("font/main"), "res.txt", "scripts.ryl", "scripts.text", B("ui/login"), B("ui/login/nested") }
            .Order(StringComparer.Ordinal), a.Keys);
        // Equal key sets are established first, so the lookup of each key in b below cannot throw.
        Assert.Equal(a.Keys, b.Keys);
        foreach (var key in a.Keys)
            Assert.True(a[key].AsSpan().SequenceEqual(b[key]), key + " differs between two builds");

        // Despite its extension, res.txt is loaded as a bundle, and the dependency manifest is an
        // asset inside it.
        var manifest = AssetBundle.LoadFromFile(Path.Combine(first, "res.txt"))!.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName)!;
        // font/main is reached both directly and through altas/common, yet must be listed once.
        Assert.Equal(new[] { B("altas/common"), B("font/main") }.Order(StringComparer.Ordinal),
            manifest.GetAllDependencies(B("ui/login")).Order(StringComparer.Ordinal));
        var login = AssetBundle.LoadFromFile(Path.Combine(first, B("ui/login")))!;
        // The order counts here: "L" comes before "i" in ordinal order. Nothing from nested may
        // appear, since that folder is a bundle of its own.
        Assert.Equal(["Login.prefab", "icons/back.png"], login.GetAllAssetNames());
        // The prefab is found without its extension and in another case than its file name,
        // Login.prefab.
        Assert.Equal("Login", login.LoadAsset<Engine.Prefab>("login")!.name);
        Assert.Equal("inner", AssetBundle.LoadFromFile(Path.Combine(first, B("ui/login/nested")))!.LoadAsset<Engine.TextAsset>("inner")!.text);

        using var zip = ZipFile.OpenRead(Path.Combine(first, "scripts.ryl"));
        Assert.Equal(["scripts/main.lua", "scripts/scripts.text", "scripts/ui/login.lua"], zip.Entries.Select(e => e.FullName));
    }

    [Fact]
    public void ARemovedBundleLeavesTheOutputOnTheNextBuild()
    {
        string output = Path.Combine(_root, "out");
        Assert.Equal(0, Run("--content", Content, "--out", output).Code);
        // The same output folder is used again, so the second run has to delete a file that its
        // sources no longer produce. The check that ui/login still exists rules out a pass from an
        // empty output.
        Directory.Delete(Path.Combine(Content, "bundles/UI/Login/nested"), true);
        Assert.Equal(0, Run("--content", Content, "--out", output).Code);
        Assert.False(File.Exists(Path.Combine(output, B("ui/login/nested"))));
        Assert.True(File.Exists(Path.Combine(output, B("ui/login"))));
    }

    [Theory]
    [InlineData("bundles/font/main/bundle.json", "{\"dependencies\":[\"missing/one\"]}", "\"missing/one\" is not a bundle")]
    [InlineData("bundles/font/main/broken.png", "not a picture", "does not decode")]
    [InlineData("bundles/font/main/bad.prefab", "{\"root\":", "not valid JSON")]
    [InlineData("bundles/font/main/unknown.exe", "x", "no \".exe\" files")]
    public void BadSourcesFailTheBuildNamingTheFile(string file, string text, string reason)
    {
        // Each case adds or replaces one file in the otherwise valid font/main bundle, so the
        // failure can only come from that file. The error must give its path with forward slashes
        // as well as the reason.
        Write(file, text);
        var run = Run("--content", Content, "--out", Path.Combine(_root, "out"));
        Assert.Equal(1, run.Code);
        Assert.Contains(file, run.Error);
        Assert.Contains(reason, run.Error);
    }

    [Fact]
    public void AMissingContentFolderOrArgumentIsAnError()
    {
        // Content that cannot be built exits with 1, while a command line without --out exits with
        // 2.
        Assert.Equal(1, Run("--content", Path.Combine(_root, "none"), "--out", Path.Combine(_root, "out")).Code);
        Assert.Equal(2, Run("--content", Content).Code);
    }
}
