/*
 * Starts and restarts the game through the Lua launcher binding and checks the effects on AppMain,
 * the recorded service calls and Application.isPlaying. The constructor installs the recording
 * services, binds the lists and defines a Lua run function that passes host objects on. Tests use
 * that function when they need C# plug-ins and plain chunks otherwise. Recorded calls are text, so
 * the plug-in and bridge classes here override ToString to be recognizable.
 */
using Bindings;
using Client.App;
using Client.Tests.App;
using Engine;
using LuaBinding;

namespace Client.Tests.Bindings;

/// <summary>The launcher bindings driven from Lua chunks, over recording stand-ins of the later services.</summary>
[Collection("Engine")]
public sealed class LuaLauncherBindingsTests : IDisposable
{
    private readonly AppScope _scope = new();
    private readonly RecordingServices _services = new();
    private readonly LuaState _lua = new();

    public LuaLauncherBindingsTests()
    {
        _services.Install();
        LuaBindLists.Start(_lua, null);
        // A chunk cannot name an object made in the test, so this function receives such objects
        // as arguments and forwards them to Run.
        _lua.DoString("function run(root, c, s, p) OrvGameLaucher.Run(root, c, s, p) end");
    }

    public void Dispose()
    {
        _lua.Dispose();
        _scope.Dispose();
    }

    /// <summary>
    /// The name given here appears in the recorded call, as in "InstallPluginCreator creator".
    /// </summary>
    private sealed class Plugin(string name) : Client.Tests.UI.NullPluginCreator
    {
        public override string ToString() => name;
    }

    /// <summary>A bridge that adds nothing, named like its object so the recorded call shows which one arrived.</summary>
    private sealed class Bridge : Client.Sdk.BaseSDKUtil
    {
        public static Bridge Make(string name) => new SceneObject(name).AddComponent<Bridge>();

        public override string ToString() => gameObject.name;
    }

    [Fact]
    public void RunWithoutARootInstallsThePluginsButNoMainComponent()
    {
        // Without a root the plug-in creator and both bridges are still installed, but no AppMain
        // appears, and the Restart that follows leaves the application playing.
        _lua.GetFunction("run")!.Call(null, new Plugin("creator"), Bridge.Make("share"), Bridge.Make("pay"));
        Assert.Contains("InstallPluginCreator creator", _services.Calls);
        Assert.Contains("RegisterPlugin share pay", _services.Calls);
        Assert.Null(AppMain.Instance);
        _lua.DoString("OrvGameLaucher.Restart()");
        Assert.True(Application.isPlaying);
    }

    [Fact]
    public void RunOnARootStartsTheGameAndRestartThenQuits()
    {
        // Nil is accepted for the three plug-in arguments. Once a game runs, Restart clears
        // isPlaying without a frame having to pass.
        _lua.DoString("OrvGameLaucher.Run(Engine.SceneObject('root'), nil, nil, nil)");
        Assert.NotNull(AppMain.Instance);
        Assert.Equal("root", AppMain.Instance!.gameObject.name);
        _lua.DoString("OrvGameLaucher.Restart()");
        Assert.False(Application.isPlaying);
    }

    /// <summary>
    /// Positions in the messages count from 1. A value table such as Vector3.zero is refused as a
    /// root just like the number 5.
    /// </summary>
    [Theory]
    [InlineData("OrvGameLaucher.Run(nil, 'creator', nil, nil)", "arg 2 is not type of IUIPluginCreator")]
    [InlineData("OrvGameLaucher.Run(nil, nil, Engine.SceneObject('s'))", "arg 3 is not type of ISdkBridge")]
    [InlineData("OrvGameLaucher.Run(nil, nil, nil, {})", "arg 4 is not type of ISdkBridge")]
    [InlineData("OrvGameLaucher.Run(5)", "arg 1 is not type of SceneObject")]
    [InlineData("OrvGameLaucher.Run(Engine.Vector3.zero)", "arg 1 is not type of SceneObject")]
    public void ArgumentsOfAnotherKindAreScriptErrors(string chunk, string text)
    {
        var r = _lua.DoString("local ok, e = pcall(function() " + chunk + " end) return ok, e");
        Assert.Equal(new object?[] { false, text }, r);
        // Even when the bad argument is the third or fourth, no creator has been installed by the
        // time the error is raised.
        Assert.DoesNotContain(_services.Calls, c => c.StartsWith("InstallPluginCreator", StringComparison.Ordinal));
    }

    [Fact]
    public void ASecondRunWhileTheGameRunsIsALoggedNoOp()
    {
        using var log = new Client.Tests.Foundation.LogCapture();
        _lua.DoString("OrvGameLaucher.Run(Engine.SceneObject('root'), nil, nil, nil)");
        var first = AppMain.Instance;
        // Remembering the count shows later that the refused runs reached none of the recording
        // services.
        int calls = _services.Calls.Count;
        // One refused run names another root and one has none, which accounts for the two warnings
        // expected below.
        _lua.DoString("OrvGameLaucher.Run(Engine.SceneObject('other'), nil, nil, nil) OrvGameLaucher.Run(nil, nil, nil, nil)");
        Assert.Same(first, AppMain.Instance);
        Assert.Single(first!.gameObject.GetComponents<AppMain>());
        // The chunk does create the object 'other', so this checks that it was given no AppMain.
        Assert.Null(SceneObject.Find("other")?.GetComponent<AppMain>());
        Assert.Equal(calls, _services.Calls.Count);
        Assert.Equal(2, log.Lines.Count(l => l.Type == LogType.Warning && l.Message.Contains("running already")));
    }
}
