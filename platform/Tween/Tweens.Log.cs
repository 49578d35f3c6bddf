/*
 * Passes tween exceptions to the engine log.
 */
using Engine;

namespace Tween;

public static partial class Tweens
{
    /// <summary>
    /// Report's fallback when ExceptionReporter is null or throws.
    /// </summary>
    private static void LogException(Exception e) => EngineLog.LogException(e);
}
