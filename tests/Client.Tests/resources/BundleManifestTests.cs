/*
 * Tests two jobs of the bundle manifest: listing what a bundle depends on, and loading the
 * manifest from its file. The closure tests build a manifest in memory with With and compare
 * GetDependencyClosure with the plain recursion of FullListWalk. The load tests write real
 * manifest bundles into the folder of a BundleWorld and take the result from the completion
 * callback. A loaded manifest is kept in BundleManifest.Instance, which is shared state, so a test
 * has to set up its own files before it loads.
 */
using Client.Foundation;
using Client.Resources;
using Client.Tests.Foundation;
using Engine.Assets;

namespace Client.Tests.Resources;

[Collection("Engine")]
public sealed class BundleManifestTests
{
    private static BundleManifest With(params (string Bundle, string[] Deps)[] bundles)
    {
        var manifest = new AssetBundleManifest();
        foreach (var (bundle, deps) in bundles)
        {
            manifest.Add(bundle, deps);
        }

        return new BundleManifest { Manifest = manifest };
    }

    /// <summary>The walk over full dependency lists, as a reference for the faster walk.</summary>
    private static void FullListWalk(BundleManifest manifest, IEnumerable<string> names, List<string> list)
    {
        // A name goes into the list before its own dependencies are walked, which fixes the order
        // the faster walk must match. The Contains check also ends the recursion on names that
        // were already reached.
        foreach (var name in names)
        {
            var deps = manifest.GetAllDependencies(name);
            if (list.Contains(name))
            {
                continue;
            }

            list.Add(name);
            if (deps.Count != 0)
            {
                FullListWalk(manifest, deps, list);
            }
        }
    }

    /// <summary>
    /// Each text is one manifest: bundles are split by ';', and a name stands before ':' with its
    /// dependencies split by ','. The first has d reached by way of both b and c, and "a:" must
    /// give an empty closure.
    /// </summary>
    public static TheoryData<string> Manifests => new() { "a:b,c;b:d;c:d,e;d:;e:b", "a:b;b:c;c:", "a:e,d,c;d:c;c:b;e:b", "a:" };

    [Theory]
    [MemberData(nameof(Manifests))]
    public void TheClosureListsWhatAWalkOverFullListsDoesInTheSameOrder(string text)
    {
        var manifest = With([.. text.Split(';').Select(part => part.Split(':')).Select(p =>
            (p[0], p[1].Split(',', StringSplitOptions.RemoveEmptyEntries)))]);
        var expected = new List<string>();
        FullListWalk(manifest, manifest.GetAllDependencies("a"), expected);
        Assert.Equal(expected, manifest.GetDependencyClosure("a"));
    }

    [Fact]
    public void ACycleEndsAndADeepChainDoesNotRunOutOfStack()
    {
        var cycle = With(("a", ["b"]), ("b", ["a"]));
        // The start is not put in first, but a dependency can lead back to it: a needs b, b needs
        // a, so the closure is b, then a.
        Assert.Equal(["b", "a"], cycle.GetDependencyClosure("a"));
        Assert.Empty(With(("a", [])).GetDependencyClosure("a")!);
        // No manifest gives null, which callers can tell from the empty list of a bundle without
        // dependencies.
        Assert.Null(new BundleManifest().GetDependencyClosure("a"));

        // Here n0 needs n1 and so on up to n19999, which needs nothing. Collect also lists the
        // name it starts from, hence 20,000 entries.
        var chain = With([.. Enumerable.Range(0, 20_000).Select(i => ("n" + i, i < 19_999 ? new[] { "n" + (i + 1) } : []))]);
        var list = new List<string>();
        chain.Collect(["n0"], list);
        Assert.Equal(20_000, list.Count);
        Assert.Equal("n19999", list[^1]);
    }

    [Theory]
    [InlineData(false, "Res", "Res.txt")]
    [InlineData(true, "Res", "res.txt")]
    public void TheManifestIsLoadedFromItsLooseFileUnderThePlatformsCase(bool phone, string name, string file)
    {
        using var world = new BundleWorld();
        // With this set to true, the name "Res" must lead to "res.txt", so it has to be in place
        // before Exists and Load build the path.
        FoundationServices.LowerCaseFileNames = () => phone;
        new AssetBundleWriter().AddManifest(new AssetBundleManifest()).WriteFile(Path.Combine(world.ResPath, file));
        Assert.True(BundleManifest.Exists(world.ResPath, name));
        bool? loaded = null;
        BundleManifest.Load(world.ResPath, name, (_, ok) => loaded = ok);
        Assert.True(loaded);
        Assert.NotNull(BundleManifest.Instance.Manifest);
        // A second load replaces the first (its bundle was closed, so the same file opens again).
        BundleManifest.Load(world.ResPath, name, (_, ok) => loaded = ok);
        Assert.True(loaded);
    }

    [Fact]
    public void AManifestThatIsMissingOnlyPackedOrDamagedFailsWithALineNamingTheFile()
    {
        using var world = new BundleWorld();
        using var log = new LogCapture();
        bool? loaded = null;
        BundleManifest.Load(world.ResPath, "res", (_, ok) => loaded = ok);
        Assert.False(loaded);
        Assert.Contains("文件不存在,请检查 absFile : res.txt", log.Errors);

        // Only in the pack: neither the existence check nor the load sees it.
        var source = world.Scope.Temp["packsrc/res.txt"];
        Directory.CreateDirectory(Path.GetDirectoryName(source)!);
        new AssetBundleWriter().AddManifest(new AssetBundleManifest()).WriteFile(source);
        var writer = PackFileWriter.Create(world.Scope.Temp["pack.text"]);
        writer.Build(world.Scope.Temp["packsrc"], [source]);
        writer.Close();
        VirtualFileSystem.Load(world.Scope.Temp["pack.text"]);
        Assert.True(VirtualFileSystem.FileExists(Path.Combine(world.ResPath, "res.txt"), "res.txt"));
        Assert.False(BundleManifest.Exists(world.ResPath, "res"));

        File.WriteAllText(Path.Combine(world.ResPath, "res.txt"), "not a bundle");
        // Cleared so that the false left by the first load cannot pass for the result of this one.
        loaded = null;
        BundleManifest.Load(world.ResPath, "res", (_, ok) => loaded = ok);
        Assert.False(loaded);
        Assert.Contains(log.Errors, e => e.Contains(Path.Combine(world.ResPath, "res.txt"), StringComparison.Ordinal));
        Assert.Null(BundleManifest.Instance.Manifest);
    }
}
