/*
 * Calls OrvTweenCSToLua from Lua snippets and checks the effect on scene objects, on the handles
 * it returns and on the callbacks it makes. The constructor builds a fresh ScriptScope and
 * Transform and defines the Lua globals the tests share: bind puts C# objects into T, U and V,
 * while f and f0 append to calls. A test then runs a snippet, steps time with Run, and reads the
 * scene or calls. Whatever is asserted before Run must therefore have happened inside the Lua call
 * itself. The LuaDataCache test stands apart and needs neither clock nor tweens.
 */
using Client.Script;
using Engine;
using Engine.UI;
using LuaBinding;
using Tween;

namespace Client.Tests.Script;

/// <summary>The tween facade called from Lua, its tweens run on the manual clock.</summary>
[Collection("Engine")]
public sealed class TweenFacadeTests : IDisposable
{
    private readonly ScriptScope _s;
    private readonly Transform _t;

    /// <summary>
    /// The tween state is static, so it is cleared here and again in Dispose; otherwise a tween
    /// left running by one test could reach the next.
    /// </summary>
    public TweenFacadeTests()
    {
        Tweens.ResetForTests();
        _s = new ScriptScope();
        _t = new SceneObject("mover").transform;
        // Storing nil in a Lua table leaves its length unchanged, so f would not count a callback
        // that passes nothing. f0 stores 'done' for those.
        _s.Run("Vector2, Vector3, Color = Engine.Vector2, Engine.Vector3, Engine.Color calls = {} function f(p) calls[#calls + 1] = p end function f0() calls[#calls + 1] = 'done' end "
            + "function bind(a, b, c) T, U, V = a, b, c end");
        Bind(_t);
    }

    public void Dispose()
    {
        _s.Dispose();
        Tweens.ResetForTests();
    }

    /// <summary>
    /// Sets T, U and V together: arguments left out arrive as null, so Bind(grid) also clears U and
    /// V.
    /// </summary>
    private void Bind(object? a, object? b = null, object? c = null) => _s.Lua.GetFunction("bind")!.Call(a, b, c);

    /// <summary>
    /// Convert accepts whichever number type Lua's length is boxed as, where a direct cast to int
    /// would throw on a double.
    /// </summary>
    private int Calls => Convert.ToInt32(_s.Eval("#calls"));

    /// <summary>Seconds of frames of 0.1 s each.</summary>
    private void Run(double seconds) => _s.Frames((int)Math.Round(seconds / 0.1), 0.1);

    private static Text TextOn(Transform parent, string name)
    {
        var go = new SceneObject(name);
        // False keeps the local pose instead of the world pose, so the text sits at its parent's
        // origin.
        go.transform.SetParent(parent, false);
        return go.AddComponent<Text>();
    }

    /// <summary>
    /// The D variant takes its own wait: 0 leaves the full 0.6 s and gives 6, while 0.5 leaves 0.1
    /// s and gives 1. The X variant runs without a wait, and its flag does not change the result.
    /// </summary>
    [Theory]
    // A linear move of 10 units over 1 s, read after 0.6 s: with the fixed 0.2 s wait it is 0.4 of the way.
    [InlineData("OrvTweenCSToLua.localMoveToParam(T, Vector3(10, 0, 0), 1, 1, false, nil, nil)", 4f)]
    [InlineData("OrvTweenCSToLua.localMoveToParamD(T, Vector3(10, 0, 0), 1, 1, 0, nil, nil)", 6f)]
    [InlineData("OrvTweenCSToLua.localMoveToParamD(T, Vector3(10, 0, 0), 1, 1, 0.5, nil, nil)", 1f)]
    [InlineData("OrvTweenCSToLua.localMoveToParamNoDelay(T, Vector3(10, 0, 0), 1, 1, false, nil, nil)", 6f)]
    [InlineData("OrvTweenCSToLua.localMoveTo(T, Vector3(10, 0, 0), 1, 1, false)", 6f)]
    // Without an ease the library's default (out-quadratic) runs: 1 - 0.4² of the way.
    [InlineData("OrvTweenCSToLua.moveTo(T, Vector3(10, 0, 0), 1, false)", 8.4f)]
    [InlineData("OrvTweenCSToLua.localMoveToParamX(T, 10, 1, 1, false, nil, nil)", 6f)]
    [InlineData("OrvTweenCSToLua.localMoveToParamX(T, 10, 1, 1, true, nil, nil)", 6f)]
    public void MovesRunOnTheClockWithTheirDelays(string call, float expectedX)
    {
        Assert.NotNull(_s.Eval(call));
        // In doubles 0.6 / 0.1 falls just below 6, so Run has to round: truncating would step five
        // frames and the positions would be a tenth short.
        Run(0.6);
        Assert.Equal(expectedX, _t.localPosition.x, 3);
    }

    /// <summary>
    /// T has neither a RectTransform nor a Text, so calls that need one return nil instead of
    /// raising an error. IsPlaying is the exception, answering false for a nil handle.
    /// </summary>
    [Fact]
    public void MissingTargetsAndHandlesGiveNilAndDoNothing()
    {
        object?[] results = _s.Run(
            "return OrvTweenCSToLua.localRectMoveTo(T, Vector3(1, 1, 1), 1, 1, false), "
            + "OrvTweenCSToLua.moveChessTo(7, Vector3(1, 1, 1), 1, false), "
            + "OrvTweenCSToLua.DOSpiral(T, 1, Vector3(0, 1, 0), 0, 1, 1, 1, false), "
            + "OrvTweenCSToLua.moveTo(nil, Vector3(1, 1, 1), 1, false), "
            + "OrvTweenCSToLua.DoTextColor(T, Color(1, 0, 0, 1), 1, 1, f, 1), "
            + "OrvTweenCSToLua.IsPlaying(nil)");
        Assert.Equal([null, null, null, null, null, false], results);
        _s.Run("OrvTweenCSToLua.Kill(nil, true) OrvTweenCSToLua.Complete(nil) OrvTweenCSToLua.ToPlay(nil) "
            + "OrvTweenCSToLua.ToPause(nil) OrvTweenCSToLua.SetDelay(nil, 1) OrvTweenCSToLua.ChangeEndValue(nil, 1) "
            + "OrvTweenCSToLua.KillChess(7, true)");
        // Ten frames pass so that a tween started by mistake would show, either as a moved T or as
        // a call to f.
        Run(1);
        Assert.Equal(Vector3.zero, _t.localPosition);
        Assert.Equal(0, Calls);
    }

    /// <summary>
    /// Nothing may be reported at 0.3 s of a 0.5 s move. At 0.8 s there must be exactly one call,
    /// and rawequal proves it carried the same table, not a copy with equal fields.
    /// </summary>
    [Fact]
    public void ACompletionGetsItsParamBackOnceAsTheSameLuaValue()
    {
        _s.Run("param = {x = 1} OrvTweenCSToLua.MoveToHasHand(T, Vector3(5, 0, 0), 0.5, 1, false, f, param)");
        Run(0.3);
        Assert.Equal(0, Calls);
        Run(0.5);
        Assert.Equal(true, _s.Eval("#calls == 1 and rawequal(calls[1], param)"));
        Assert.Equal(5f, _t.position.x, 4);
    }

    [Fact]
    public void HandlesControlTheirTweenAndAnEndedHandleNeverReachesTheNextTween()
    {
        _s.Run("h = OrvTweenCSToLua.localMoveTo(T, Vector3(10, 0, 0), 1, 1, false)");
        Run(0.3);
        _s.Run("OrvTweenCSToLua.ToPause(h)");
        Assert.Equal(false, _s.Eval("OrvTweenCSToLua.IsPlaying(h)"));
        Run(0.5);
        // Three frames of a linear 10-unit move reach 3, and the five paused frames add nothing.
        Assert.Equal(3f, _t.localPosition.x, 3);
        // Complete jumps to the changed end value within the call, so 20 is read without stepping
        // a frame.
        _s.Run("OrvTweenCSToLua.ToPlay(h) OrvTweenCSToLua.ChangeEndValue(h, Vector3(20, 0, 0)) OrvTweenCSToLua.Complete(h)");
        Assert.Equal(20f, _t.localPosition.x, 3);

        // The tween object is reused for the next move; the old handle must not pause or kill it.
        _s.Run("h2 = OrvTweenCSToLua.localMoveTo(T, Vector3(0, 0, 0), 1, 1, false) OrvTweenCSToLua.Kill(h, false) OrvTweenCSToLua.ToPause(h)");
        Assert.Equal(true, _s.Eval("OrvTweenCSToLua.IsPlaying(h2)"));
        Assert.Equal(false, _s.Eval("OrvTweenCSToLua.IsPlaying(h)"));
        // With true the kill first completes the tween: T goes from 20 straight to h2's end at 0,
        // again without a frame.
        _s.Run("OrvTweenCSToLua.KillTrans(T, true)");
        Assert.Equal(0f, _t.localPosition.x, 3);
        Assert.Equal(false, _s.Eval("OrvTweenCSToLua.IsPlaying(h2)"));
    }

    [Fact]
    public void SubtreeFadesCompleteOnceWithTheLastGraphicAndListAtLeastFourSlots()
    {
        // T has no graphic of its own, so the fade has to find the three texts below it.
        for (int i = 0; i < 3; i++)
            TextOn(_t, "g" + i);
        Assert.NotNull(_s.Eval("OrvTweenCSToLua.transDOFade(T, 0, 1, 0, f, 'faded')"));
        Run(0.5);
        Assert.Equal(0, Calls);
        // At 1.1 s the three one-second fades are over, yet calls holds one entry, not three.
        Run(0.6);
        Assert.Equal(1, Calls);
        Assert.All(_t.GetComponentsInChildren<Graphic>(true), g => Assert.Equal(0f, g.color.a, 3));

        var six = new SceneObject("six").transform;
        for (int i = 0; i < 6; i++)
            TextOn(six, "s" + i);
        var two = new SceneObject("two").transform;
        TextOn(two, "a");
        TextOn(two, "b");
        Bind(six, two);
        // The list has one slot per graphic but at least four: six texts fill six slots, two texts
        // leave two nulls at the end, and a nil target still gives four slots.
        var lists = _s.Run("return OrvTweenCSToLua.transDOFadeLst(T, 0, 1, 0, nil, nil), "
            + "OrvTweenCSToLua.transDOFadeLst(U, 0, 1, 0, nil, nil), OrvTweenCSToLua.transDOFadeLst(nil, 0, 1, 0, nil, nil)");
        Assert.Equal(6, Assert.IsType<ScriptTween?[]>(lists[0]).Count(x => x != null));
        Assert.Equal([true, true, false, false], Assert.IsType<ScriptTween?[]>(lists[1]).Select(x => x != null));
        Assert.Equal(4, Assert.IsType<ScriptTween?[]>(lists[2]).Length);
    }

    [Fact]
    public void FillAmountReportsEveryUpdateAndCompletesOnce()
    {
        var image = new SceneObject("bar", typeof(RectTransform)).AddComponent<Image>();
        image.fillAmount = 0f;
        Bind(image.transform);
        // Half a second spans about five 0.1 s frames, hence at least four reports. They must rise
        // from the start and end exactly on 1, and the completion must come once.
        _s.Run("fills = {} OrvTweenCSToLua.imageDOFillAmount(T, 1, 0.5, 1, f, 'full', function(v) fills[#fills + 1] = v end)");
        Run(0.6);
        Assert.Equal(1f, image.fillAmount, 4);
        Assert.Equal(true, _s.Eval("#calls == 1 and calls[1] == 'full' and #fills >= 4 and fills[#fills] == 1 and fills[1] < fills[2]"));
    }

    [Fact]
    public void GridCellSizeTweenCallsItsCompletion()
    {
        var grid = new SceneObject("grid").AddComponent<GridLayoutGroup>();
        Bind(grid);
        // Despite its name this call animates cellSize, not a fade.
        _s.Run("OrvTweenCSToLua.GridLayoutGroupDOFade(T, Vector2(50, 60), 0.5, 1, f, 'grown')");
        Run(0.6);
        Assert.Equal(new Vector2(50, 60), grid.cellSize);
        Assert.Equal("grown", _s.Eval("calls[1]"));
    }

    [Fact]
    public void ScaleFromHalfJumpsFirstAndTheLoopingPulseKeepsGoing()
    {
        _t.localScale = new Vector3(3, 3, 3);
        _s.Run("OrvTweenCSToLua.scaleToSp(T, 2, 1, 1)");
        // Read before any frame: the old scale of 3 is dropped for 0.5 inside the call, and the
        // growth to 2 starts there.
        Assert.Equal(0.5f, _t.localScale.x);
        Run(1.1);
        Assert.Equal(2f, _t.localScale.x, 4);

        // The pulse likewise drops the current 2 for 1 at once. It then takes 0.5 s up to 1.5 and
        // 0.5 s back, and is still playing after that full cycle.
        _s.Run("pulse = OrvTweenCSToLua.scaleToSpLoop(T, 1.5, 1, 0.5)");
        Assert.Equal(1f, _t.localScale.x);
        Run(0.5);
        Assert.Equal(1.5f, _t.localScale.x, 3);
        Run(0.5);
        Assert.Equal(1f, _t.localScale.x, 3);
        Assert.Equal(true, _s.Eval("OrvTweenCSToLua.IsPlaying(pulse)"));
    }

    [Fact]
    public void FloatingTextsKeepTheirTimesShowTheTextAndNeverMoveToNaN()
    {
        Text text = TextOn(_t, "label");
        // The move and the growth are done after 1 s, but the callback waits for the full 5 s: no
        // call at 4.9 s, one at 5.1 s.
        _s.Run("OrvTweenCSToLua.CritFloatAni(T, Vector3(0, 10, 0), 2, 5, f0)");
        Run(1.0);
        Assert.Equal(10f, _t.localPosition.y, 2);
        Assert.Equal(2f, _t.localScale.x, 2);
        Run(2.0);
        Assert.Equal(1f, text.color.a, 3);
        Run(1.9);
        Assert.Equal(0, Calls);
        Run(0.2);
        Assert.Equal(1, Calls);

        // The fade-out comes after the fade-in: half way the text is fully shown.
        _t.localPosition = Vector3.zero;
        _s.Run("OrvTweenCSToLua.EXPFloatAni(T, Vector3(0, 10, 0), 1, f0)");
        // The text is hidden within the call, before the first frame, so the fade-in starts from
        // alpha 0.
        Assert.Equal(0f, text.color.a);
        Run(0.5);
        Assert.Equal(1f, text.color.a, 3);
        Run(0.6);
        Assert.Equal(0f, text.color.a, 3);
        Assert.Equal(2, Calls);

        // An offset of length 0 has no direction: the text stays put and every value stays a number.
        _t.localPosition = new Vector3(1, 2, 3);
        // Normalising a zero vector by its length would give NaN, and the position check would
        // then fail. The callback comes between 8.9 and 9.1 s, so this animation lasts about 2 s
        // longer than the 7 passed in.
        _s.Run("OrvTweenCSToLua.NormalFloatAni(T, Vector3(0, 0, 0), 7, f0)");
        Run(8.9);
        Assert.Equal(2, Calls);
        Run(0.2);
        Assert.Equal(3, Calls);
        Assert.Equal(new Vector3(1, 2, 3), _t.localPosition);
    }

    [Fact]
    public void AFloatingTextWithoutATextCallsBackAtOnceAndWrongArgumentsAreScriptErrors()
    {
        // T has no Text here and the second target is nil. Both callbacks are counted without a
        // frame, so a script waiting on f0 is not left hanging.
        _s.Run("OrvTweenCSToLua.EXPFloatAni(T, Vector3(0, 1, 0), 1, f0) OrvTweenCSToLua.NormalFloatAni(nil, Vector3(0, 1, 0), 1, f0)");
        Assert.Equal(2, Calls);
        Assert.Contains("vector3 argument at 2", _s.Fails("OrvTweenCSToLua.moveTo(T, 'far', 1, false)"));
        Assert.Contains("Can't new this object", _s.Fails("OrvTweenCSToLua()"));
    }

    /// <summary>
    /// The cache is a shared instance, so it is cleared first. Without the replace flag a second
    /// store under the same key is refused and logged as an error; with it the value is
    /// overwritten.
    /// </summary>
    [Fact]
    public void TheDataCacheKeepsTheFirstObjectUnlessReplacing()
    {
        var cache = LuaDataCache.Instance;
        cache.Clear();
        cache.cacheDataForLua("k", "first", false);
        cache.cacheDataForLua("k", "second", false);
        Assert.Equal("first", cache.Get("k"));
        Assert.Contains(_s.Log.Errors, e => e.Contains("已经存在这个数据", StringComparison.Ordinal));
        cache.cacheDataForLua("k", "third", true);
        Assert.Equal("third", cache.Get("k"));
        cache.Remove("k");
        Assert.Null(cache.Get("k"));
    }

    /// <summary>A table world holding one entity, id 7, whose model is a child of its root.</summary>
    private sealed class OneEntityWorld(Transform root, Transform model) : Client.App.IWorldServices
    {
        public void SetupPhysicsLayers()
        {
        }

        public void StartSpawnQueue()
        {
        }

        public void UpdateBloodRootScale()
        {
        }

        /// <summary>
        /// Ids other than 7 get null, which lets a test cover both a known and an unknown entity.
        /// </summary>
        public Transform? GetChessRoot(long id) => id == 7 ? root : null;

        public Transform? GetChessModel(long id) => id == 7 ? model : null;
    }

    /// <summary>
    /// Moves and scaling act on the entity's root while the rotation acts on its model, so the
    /// three tweens run side by side without touching the same property.
    /// </summary>
    [Fact]
    public void EntityRowsAnimateTheEntitysRootAndModel()
    {
        var root = new SceneObject("piece").transform;
        var model = new SceneObject("model").transform;
        model.SetParent(root, false);
        Client.App.AppServices.World = new OneEntityWorld(root, model);
        Assert.Null(_s.Eval("OrvTweenCSToLua.moveChessTo(8, Vector3(1, 0, 0), 1, false)"));
        _s.Run("OrvTweenCSToLua.moveChessLocalToHasHand(7, Vector3(0, 0, 10), 1, false, nil, nil) "
            + "OrvTweenCSToLua.rotateChessTo(7, Vector3(0, 90, 0), 1, 0) OrvTweenCSToLua.scaleRoleTo(7, 2, 1)");
        Run(1.1);
        Assert.Equal(10f, root.localPosition.z, 3);
        Assert.Equal(90f, model.localEulerAngles.y, 2);
        Assert.Equal(2f, root.localScale.x, 3);

        _s.Run("OrvTweenCSToLua.moveChessTo(7, Vector3(50, 0, 0), 1, false)");
        Run(0.2);
        // False stops the tween where it stands instead of completing it, so x must hold the value
        // read right after the kill and not go to 50.
        _s.Run("OrvTweenCSToLua.KillChess(7, false)");
        float stopped = root.position.x;
        Run(1);
        Assert.Equal(stopped, root.position.x);

        // No material was cached for this entity beforehand, so restoring its colour logs an error
        // instead of throwing.
        _s.Run("OrvTweenCSToLua.modelColorToReBack(7, 1, Color(1, 0, 0, 1))");
        Assert.Contains(_s.Log.Errors, e => e.Contains("没有缓存的mat数据", StringComparison.Ordinal));
    }
}
