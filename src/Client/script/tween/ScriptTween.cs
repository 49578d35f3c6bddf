using Tween;

namespace Client.Script;

/// <summary>
/// The tween handle scripts hold. The tweening library reuses its tween objects once they complete or are killed, so
/// a script that keeps a raw tween past that point would pause, kill or retarget whichever tween was handed out next;
/// this handle remembers which run of the object it was made for and answers for nothing after that run ends.
/// </summary>
public sealed class ScriptTween
{
    private readonly TweenRef _ref;

    public ScriptTween(TweenHandle handle) => _ref = new TweenRef(handle);

    /// <summary>The running tween, or null once it has ended.</summary>
    public TweenHandle? Handle => _ref.Handle;

    internal static ScriptTween? Of(TweenHandle? handle) => handle is null ? null : new ScriptTween(handle);
}
