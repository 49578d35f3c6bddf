namespace Tween;

public static partial class Tweens
{
    private static void LogException(Exception e) => Console.Error.WriteLine(e);
}
