// Stand-ins for the math value types this branch draws with, until the math types land on main; this file goes
// away on that merge.
#pragma warning disable CS1591
namespace Engine;

/// <summary>Stand-in colour (floats 0..1).</summary>
public struct Color
{
    public float r, g, b, a;
    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }
    public static Color white => new(1, 1, 1, 1);
    public static Color black => new(0, 0, 0, 1);
    public static Color clear => new(0, 0, 0, 0);
    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);
    public static implicit operator Color32(Color c) => new(
        (byte)Math.Round(Math.Clamp(c.r, 0f, 1f) * 255f), (byte)Math.Round(Math.Clamp(c.g, 0f, 1f) * 255f),
        (byte)Math.Round(Math.Clamp(c.b, 0f, 1f) * 255f), (byte)Math.Round(Math.Clamp(c.a, 0f, 1f) * 255f));
}

/// <summary>Stand-in colour (bytes).</summary>
public struct Color32
{
    public byte r, g, b, a;
    public Color32(byte r, byte g, byte b, byte a) { this.r = r; this.g = g; this.b = b; this.a = a; }
}

/// <summary>Stand-in rectangle.</summary>
public struct Rect
{
    public float x, y, width, height;
    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
}

/// <summary>Stand-in 2D vector.</summary>
public struct Vector2
{
    public float x, y;
    public Vector2(float x, float y) { this.x = x; this.y = y; }
    public static Vector2 zero => new(0, 0);
}

/// <summary>Stand-in engine log.</summary>
public static class EngineLog
{
    public static void Log(object message) => Console.WriteLine(message);
    public static void LogWarning(object message) => Console.Error.WriteLine(message);
    public static void LogError(object message) => Console.Error.WriteLine(message);
    public static void LogException(Exception e) => Console.Error.WriteLine(e);
}
