/*
 * Runs Lua chunks against the frame, sprite-sheet and skeleton widgets and checks what comes back.
 * The constructor starts a UI scope, installs the plug-in creator, binds the lists into a fresh
 * Lua state and defines the try helper. Scene objects are prepared in C# or in the chunk and found
 * by name, and Lua globals carry widgets from one chunk to the next within a test. Skeleton
 * playback moves on when the scope runs frames.
 */
using Bindings;
using Client.Tests.UI;
using Engine;
using Engine.Rendering;
using Engine.UI;
using LuaBinding;
using OrvUI;

namespace Client.Tests.Bindings;

/// <summary>The frame, sprite-sheet and skeletal-animation widget bindings driven from Lua chunks.</summary>
[Collection("Engine")]
public sealed class LuaAnimationWidgetBindingsTests : IDisposable
{
    private readonly UiScope _scope = new();
    private readonly LuaState _lua = new();

    /// <summary>
    /// The try function returns pcall's flag and error as plain values, so a chunk can carry on
    /// after a failure it expects.
    /// </summary>
    public LuaAnimationWidgetBindingsTests()
    {
        _scope.Start();
        UIPluginFactory.SetCreator(UIPluginCreator.Instance);
        LuaBindLists.Start(_lua, null);
        _lua.DoString("function try(f) local ok, e = pcall(f) return ok, e end");
    }

    /// <summary>
    /// Closes the Lua state while the UI scope it was bound under still exists.
    /// </summary>
    public void Dispose()
    {
        _lua.Dispose();
        _scope.Dispose();
    }

    private object?[] Run(string chunk) => _lua.DoString(chunk);

    [Fact]
    public void TheFrameFlipperPlaysWrapsAndReportsABadIndex()
    {
        var go = new SceneObject("frames");
        foreach (string name in new[] { "d", "a" })
        {
            // The object named frames carries sprite d itself, and sprite a sits on a child, which
            // gives two frames, each 6 wide.
            var holder = name == "d" ? go : new SceneObject(name);
            if (holder != go)
                holder.transform.SetParent(go.transform, false);
            var image = holder.AddComponent<Image>();
            image.sprite = Sprite.Create(new Texture2D(6, 3), new Rect(0, 0, 6, 3), new Vector2(0.5f, 0.5f));
            image.sprite!.name = name;
        }
        // Playing index 2, equal to FrameCount, is accepted, while -1 raises a script error. The
        // root's own image began with d and holds a at the end, so frames are shown by changing
        // the sprite on that image.
        var r = Run("""
            local f = Engine.SceneObject.Find('frames'):AddComponent(OrvUI.OrvFrame)
            f:Play(1)
            local first = f.showerWidth
            f:Play(f.FrameCount)
            f.fSep = 0.2
            local ok, e = try(function() f:Play(-1) end)
            return f.FrameCount, first, f.fSep, ok, f:GetComponent(Engine.UI.Image).sprite.name
            """);
        Assert.Equal(2L, Convert.ToInt64(r[0]));
        Assert.Equal(6.0, Convert.ToDouble(r[1]), 3);
        Assert.Equal(0.2, Convert.ToDouble(r[2]), 5);
        Assert.Equal(false, r[3]);
        Assert.Equal("a", r[4]);
    }

    [Fact]
    public void TheSpriteSheetWidgetWithoutAnAnimatorDoesNothingAndFailsNothing()
    {
        // The object has no animator, yet the five calls must pass without an error. The rawequal
        // check skips metamethods, so a second create on the same object has to return the
        // identical Lua value.
        var r = Run("""
            local w = OrvUI.OrvSpriteAmination.create(Engine.SceneObject('plain'))
            local ok = try(function() w:Stop() w:SetSpeed(3) w:PlayOnce() w:init() w:release() end)
            return ok, rawequal(w, OrvUI.OrvSpriteAmination.create(Engine.SceneObject.Find('plain')))
            """);
        Assert.Equal([true, true], r);
    }

    [Fact]
    public void ScriptsPlaySkeletonsAndHearEachLoopsCompletionOnceUnderTheirName()
    {
        SkeletonSample.Figure("hero");
        // Registering a completion handler replaces the former one: the first would raise
        // 'replaced' if it were still called. Passing nil clears the start handler, so no 'start'
        // entry may appear in done.
        Run("""
            done = {}
            local go = Engine.SceneObject.Find('hero')
            spine = OrvUI.OrvAnimationSpine.Create(go)
            same = rawequal(spine, OrvUI.OrvAnimationSpine.Create(go))
            spine:AddCompleteHand(function(n) error('replaced') end)
            spine:AddCompleteHand(function(n) done[#done + 1] = n end)
            spine:AddStartHand(function(n) done[#done + 1] = 'start ' .. n end)
            spine:AddStartHand(nil)
            spine:SetAnimation(0, 'idle', true)
            spine:AddAnimation(0, 'wave', false, 2.0)
            """);
        // Sixteen frames of 0.25 s bring playback to 4 s.
        _scope.Frames(16, 0.25);
        var r = Run("return same, table.concat(done, ',')");
        // Loops complete at 1.2 and 2.4 s; "wave" takes over at 1.2 + 2 s, before a third pass, and is still
        // playing at 4 s.
        Assert.Equal(true, r[0]);
        Assert.Equal("idle,idle", r[1]);

        // After release, both SetAnimation and Dispose raise errors. On an object without a
        // skeleton the playback calls pass quietly, but Dispose still raises.
        r = Run("""
            spine:pause()
            spine:release()
            local ok, e = try(function() spine:SetAnimation(0, 'idle', true) end)
            local okDispose = try(function() spine:Dispose() end)
            local bare = OrvUI.OrvAnimationSpine.Create(Engine.SceneObject('bare'))
            local okBare = try(function() bare:SetAnimation(0, 'idle', true) bare:pause() bare:proceed() end)
            local okBareDispose = try(function() bare:Dispose() end)
            return ok, e, okDispose, okBare, okBareDispose
            """);
        Assert.Equal(false, r[0]);
        Assert.Contains("released", (string)r[1]!);
        Assert.Equal(false, r[2]);
        Assert.Equal(true, r[3]);
        Assert.Equal(false, r[4]);
    }
}
