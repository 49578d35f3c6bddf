namespace Tween.Tests;

/// <summary>Resets the library's static state before and after each test.</summary>
public abstract class TweenFixture : IDisposable
{
    protected readonly List<Exception> Reported = new();

    protected TweenFixture()
    {
        Tweens.ResetForTests();
        Tweens.ExceptionReporter = Reported.Add;
    }

    public virtual void Dispose()
    {
        Tweens.ResetForTests();
        GC.SuppressFinalize(this);
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds (scaled and unscaled alike).</summary>
    protected static void Frames(int frames, float dt)
    {
        for (int i = 0; i < frames; i++)
        {
            Tweens.Update(dt, dt);
        }
    }

    /// <summary>A float field tweened through a getter/setter pair.</summary>
    protected sealed class Box
    {
        public float Value;

        public Tweener To(float end, float duration) => Tweens.To(() => Value, v => Value = v, end, duration).SetEase(Ease.Linear);
    }
}
