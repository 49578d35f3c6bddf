using System.Runtime.CompilerServices;

namespace Tween.Plugins;

/// <summary>Tweens a single float.</summary>
internal sealed class FloatPlugin : TweenPlugin
{
    public static readonly FloatPlugin Instance = new();

    /// <summary>Reads a user getter of a getter/setter pair.</summary>
    public static readonly Func<Tweener, float> UserGet = static t => Unsafe.As<Func<float>>(t.userGetter!)();

    /// <summary>Writes through a user setter of a getter/setter pair.</summary>
    public static readonly Action<Tweener, float> UserSet = static (t, v) => Unsafe.As<Action<float>>(t.userSetter!)(v);

    /// <summary>For tweens that always carry their start value.</summary>
    public static readonly Func<Tweener, float> NoGet = static t => t.startValue.x;

    public override ValueKind Kind => ValueKind.Float;

    public override void ReadStart(Tweener t) => t.startValue = new TweenValue(Unsafe.As<Func<Tweener, float>>(t.getter!)(t));

    public override void Apply(Tweener t, float e, int increments)
    {
        float v = t.startValue.x + t.changeValue.x * (e + increments);
        Unsafe.As<Action<Tweener, float>>(t.setter!)(t, Snap(t, v));
    }

    public override float Distance(Tweener t) => MathF.Abs(t.changeValue.x);
}
