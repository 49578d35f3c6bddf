using System.Globalization;
using Engine;

namespace Client.World;

/// <summary>
/// Maths and formatting shared by the table world: the missing-position marker, the jump formulas, the direction on
/// the ground plane, a tolerant vector equality and zero-padded number text.
/// </summary>
public static class GameMath
{
    /// <summary>The missing position: ground queries that hit nothing, entities not placed yet, an idle goal.</summary>
    public static readonly Vector3 InvalidPoint = new(-10000f, -10000f, -10000f);

    /// <summary>The missing two-component position.</summary>
    public static readonly Vector2 InvalidPoint2 = new(-10000f, -10000f);

    public static bool IsInvalid(Vector2 v) => MathF.Abs(v.x + 10000f) < 0.01f && MathF.Abs(v.y + 10000f) < 0.01f;

    /// <summary>A point whose three coordinates are all at most -9999 counts as missing.</summary>
    public static bool IsInvalid(Vector3 v) => v.x <= -9999f && v.y <= -9999f && v.z <= -9999f;

    public static bool IsZero(Vector2 v) => Small(v.x) && Small(v.y);

    public static bool IsZero(Vector3 v) => Small(v.x) && Small(v.y) && Small(v.z);

    private static bool Small(float f) => f >= -1e-8f && f <= 1e-8f;

    /// <summary>Three times the physics gravity's y component.</summary>
    public static float Gravity => Physics.gravity.y * 3f;

    /// <summary>The launch speed that rises <paramref name="height"/>.</summary>
    public static float JumpSpeed(float height, float gravity) => MathF.Sqrt(MathF.Abs(height) * 2f * MathF.Abs(gravity));

    /// <summary>The time to the top of the arc.</summary>
    public static float RiseTime(float speed, float gravity) => speed / MathF.Abs(gravity);

    /// <summary>The time to fall <paramref name="height"/>; 0 for a height that is not above 0.</summary>
    public static float FallTime(float height, float gravity) => height > 0f ? MathF.Sqrt((height + height) / MathF.Abs(gravity)) : 0f;

    /// <summary>The unit direction from one point to another on the ground plane; zero when they differ only in height.</summary>
    public static Vector3 PlaneDirection(Vector3 from, Vector3 to)
    {
        var d = new Vector3(to.x - from.x, 0f, to.z - from.z);
        float length = d.magnitude;
        return length > 0.00001f ? d / length : Vector3.zero;
    }

    /// <summary>True when the two points are closer than 0.1 on every axis.</summary>
    public static bool Vector3Equal(Vector3 a, Vector3 b) =>
        MathF.Abs(a.x - b.x) < 0.1f && MathF.Abs(a.y - b.y) < 0.1f && MathF.Abs(a.z - b.z) < 0.1f;

    /// <summary>
    /// The decimal text of the value with "0" put in front until it is <paramref name="width"/> long. The minus
    /// sign counts toward the length and the zeros go before it, so -5 at width 3 gives "0-5" (kept as it stands:
    /// the desk countdown, the only caller, never shows a negative number).
    /// </summary>
    public static string PadNumber(int value, int width)
    {
        string text = value.ToString(CultureInfo.InvariantCulture);
        return text.Length >= width ? text : new string('0', width - text.Length) + text;
    }
}
