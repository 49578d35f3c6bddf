using Client.Tests.Script;

namespace Client.Tests.Bindings;

/// <summary>The tweening library as scripts reach it: its entry points, chained settings, shortcuts and enumerations.</summary>
[Collection("Engine")]
public sealed class LuaTweenLibraryTests : IDisposable
{
    private readonly ScriptScope _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void AScriptTweensAValueWithChainedSettingsAndHearsItsCompletion()
    {
        _s.Run("""
            value, done = 0, 0
            local T = Tween
            local t = T.Tweens.Float(0, 10, 1, function(v) value = v end)
            local same = T.TweenSettingsExtensions.SetEase(t, T.Ease.Linear)
            T.TweenSettingsExtensions.OnComplete(same, function() done = done + 1 end)
            sameTween = same == t
            """);
        _s.Frames(5, 0.1);
        Assert.Equal(5.0, (double)_s.Eval("value")!, 1);
        _s.Frames(6, 0.1);
        Assert.Equal(new object?[] { 10.0, 1.0, true }, _s.Run("return value, done, sameTween"));
    }

    [Fact]
    public void ShortcutsMoveTransformsAndSequencesAndEnumerationsAreThere()
    {
        var r = _s.Run("""
            local T = Tween
            local go = Engine.SceneObject('moved')
            local s = T.Tweens.Sequence()
            local m = T.TransformTweenExtensions.DOMoveX(go.transform, 4, 1)
            return T.Ease.Linear ~= nil, T.LoopType.Yoyo ~= nil, getmetatable(m).__name, getmetatable(s).__name, m:IsPlaying()
            """);
        Assert.Equal(new object?[] { true, true, "Tween.Tweener", "Tween.Sequence", true }, r);
        _s.Frames(12, 0.1);
        Assert.Equal(4.0, (double)_s.Eval("Engine.SceneObject.Find('moved').transform.position.x")!, 3);
    }
}
