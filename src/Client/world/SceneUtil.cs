using System.Globalization;
using Client.App;
using Engine;
using Engine.UI;

namespace Client.World;

/// <summary>
/// Scene helpers of the table world: ground height by downward raycasts, the overhead-bar root's scale against the
/// real screen, colour texts, a child search by name and a millisecond time stamp.
/// </summary>
public static partial class SceneUtil
{
    /// <summary>The scale of the overhead-bar root against the real screen; zero until first computed.</summary>
    public static Vector3 bloodRootScale;

    private static readonly Vector3 InvalidPoint = GameMath.InvalidPoint;

    private const float RayTop = 300f;
    private const float RayLength = 400f;

    /// <summary>The hit of a ray from (x, 300, z) straight down against the "GroundMask" layer; the missing point otherwise.</summary>
    public static Vector3 GetGroundMaskPoint(Vector3 point) => GroundHit(point, GameLayers.GroundMask);

    /// <summary>The "Ground" surface under (x, z), found only where a "GroundMask" surface lies there too.</summary>
    public static Vector3 GetGroundPoint(Vector3 point)
    {
        if (GameMath.IsInvalid(GetGroundMaskPoint(point)))
            return InvalidPoint;
        return GroundHit(point, GameLayers.Ground);
    }

    /// <summary>The longest distance sampled along a direction; a longer one (and a non-finite one) gives the start.</summary>
    public const float MaxSampleDistance = 100000f;

    /// <summary>
    /// The "GroundMask" point at start + direction × distance, halving the distance after each miss; the start itself
    /// once the distance is below 0.01. A distance that is not finite, negative or beyond
    /// <see cref="MaxSampleDistance"/> gives the start at once: halving infinity never gets below 0.01, and scripts
    /// reach this through the general facade with any number.
    /// </summary>
    public static Vector3 GetSamplePoint2(Vector3 start, Vector3 direction, float distance)
    {
        if (!float.IsFinite(distance) || distance > MaxSampleDistance)
            return start;
        // A loop instead of recursion: the same tries in the same order, without a deep stack for large distances.
        while (distance >= 0.01f)
        {
            Vector3 hit = GetGroundMaskPoint(start + direction * distance);
            if ((hit - InvalidPoint).sqrMagnitude >= 1e-10f)
                return hit;
            distance *= 0.5f;
        }
        return start;
    }

    private static Vector3 GroundHit(Vector3 point, int layer)
    {
        if (layer < 0)
            return InvalidPoint;
        var origin = new Vector3(point.x, RayTop, point.z);
        if (Physics.Raycast(origin, Vector3.down, out RaycastHit hit, RayLength, 1 << layer)
            && hit.collider is { } collider && collider.sceneObject.layer == layer)
            return hit.point;
        return InvalidPoint;
    }

    /// <summary>The cached overhead-bar root scale, computed first when it is still zero.</summary>
    public static Vector3 getScenePrefix()
    {
        if (bloodRootScale.sqrMagnitude == 0f)
            UpdateBloodRootScale();
        return bloodRootScale;
    }

    /// <summary>The rectangle of the UI object "BloodRoot" divided by the real screen size, with 1 as third component.</summary>
    public static void UpdateBloodRootScale()
    {
        if (SceneObject.Find("BloodRoot")?.transform is not RectTransform root)
        {
            EngineLog.LogError("SceneUtil.UpdateBloodRootScale: no UI object named \"BloodRoot\"");
            return;
        }
        float width = Math.Max(1, ScreenConfig.REAL_SCREEN_WIDTH), height = Math.Max(1, ScreenConfig.REAL_SCREEN_HEIGHT);
        bloodRootScale = new Vector3(root.rect.width / width, root.rect.height / height, 1f);
    }

    /// <summary>"r,g,b,a" as bytes; empty text gives opaque white. Fewer than four parts or a bad part is a format error.</summary>
    public static Color32 ParseColor32(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return new Color32(255, 255, 255, 255);
        string[] parts = Parts(text);
        return new Color32(Byte(parts[0]), Byte(parts[1]), Byte(parts[2]), Byte(parts[3]));
    }

    /// <summary>"r,g,b,a" as decimal numbers; empty text gives opaque black. Fewer than four parts or a bad part is a format error.</summary>
    public static Color ParseColor(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return new Color(0f, 0f, 0f, 1f);
        string[] parts = Parts(text);
        return new Color(Float(parts[0]), Float(parts[1]), Float(parts[2]), Float(parts[3]));
    }

    private static string[] Parts(string text)
    {
        string[] parts = text.Split(',');
        if (parts.Length < 4)
            throw new FormatException("A colour needs four comma-separated numbers: \"" + text + "\"");
        return parts;
    }

    private static byte Byte(string part) =>
        byte.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out byte b)
            ? b
            : throw new FormatException("A colour part is not a whole number from 0 to 255: \"" + part + "\"");

    private static float Float(string part) =>
        float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)
            ? f
            : throw new FormatException("A colour part is not a number: \"" + part + "\"");

    /// <summary>The root itself when it has the name, else the first match depth-first in child order; null when none.</summary>
    public static Transform? FindChildByName(Transform? root, string? name)
    {
        if (root is null || name is null)
            return null;
        if (root.name == name)
            return root;
        for (int i = 0; i < root.childCount; i++)
        {
            if (FindChildByName(root.GetChild(i), name) is { } found)
                return found;
        }
        return null;
    }

    /// <summary>Milliseconds from 1970-01-01 00:00 UTC to now, rounded to the nearest millisecond.</summary>
    public static long GetUnixTimeMs() =>
        (long)Math.Round((DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds, MidpointRounding.AwayFromZero);
}
