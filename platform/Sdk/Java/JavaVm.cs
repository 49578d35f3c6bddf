namespace Sdk;

/// <summary>
/// The Java side of the running application. On the desktop there is none: <see cref="DesktopJavaVm"/> answers every
/// class as missing. Tests install a <see cref="FakeJavaVm"/>.
/// </summary>
public static class JavaVm
{
    /// <summary>The engine's Java player class, whose static field <see cref="CurrentActivityField"/> is the running activity.</summary>
    public const string PlayerClass = "engine.player.GamePlayer";

    /// <summary>The static field of the player class that holds the current activity.</summary>
    public const string CurrentActivityField = "currentActivity";

    static IJavaVm s_current = new DesktopJavaVm();

    /// <summary>The Java side calls go to.</summary>
    public static IJavaVm Current
    {
        get => Volatile.Read(ref s_current);
        set => Volatile.Write(ref s_current, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>Puts the desktop's missing Java side back.</summary>
    public static void ResetForTests() => Current = new DesktopJavaVm();

    /// <summary>Converts a Java result to the type the caller asked for (numbers widen or narrow, null stays default).</summary>
    internal static T? Convert<T>(object? value)
    {
        if (value is null)
            return default;
        if (value is T t)
            return t;
        Type target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        if (value is IConvertible && typeof(IConvertible).IsAssignableFrom(target))
            return (T)System.Convert.ChangeType(value, target, System.Globalization.CultureInfo.InvariantCulture);
        throw new AndroidJavaException("java.lang.ClassCastException: " + value.GetType().Name + " cannot be cast to " + target.Name);
    }
}
