using Engine;

namespace Client.World;

/// <summary>The speed check of the tween movers: durations are distances over speeds.</summary>
internal static class MoveSpeed
{
    /// <summary>True for a finite speed above 0; otherwise an error line and false (no NaN or endless tween).</summary>
    public static bool Usable(float speed, string who)
    {
        if (speed > 0f && float.IsFinite(speed))
            return true;
        EngineLog.LogError(who + ": a move needs a speed above 0, not " + speed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return false;
    }
}
