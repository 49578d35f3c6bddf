namespace Engine.Rendering;

/// <summary>
/// Scene-wide drawing settings the mesh shaders read: fog (on or off, colour, mode, density, start and end distance)
/// and the ambient light that lit materials add to their directional light.
/// </summary>
public static class RenderSettings
{
    /// <summary>Whether fog is drawn.</summary>
    public static bool fog { get; set; }

    /// <summary>The fog's colour.</summary>
    public static Color fogColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>How the fog thickens.</summary>
    public static FogMode fogMode { get; set; } = FogMode.ExponentialSquared;

    /// <summary>Density of the exponential modes.</summary>
    public static float fogDensity { get; set; } = 0.01f;

    /// <summary>Where linear fog starts.</summary>
    public static float fogStartDistance { get; set; }

    /// <summary>Where linear fog is full.</summary>
    public static float fogEndDistance { get; set; } = 300f;

    /// <summary>The light every lit surface gets from all sides.</summary>
    public static Color ambientLight { get; set; } = new(0.4f, 0.4f, 0.4f, 1f);

    /// <summary>How much fog covers a point at a distance from the camera (0 none, 1 all), for the current settings.</summary>
    public static float FogAmount(float distance)
    {
        if (!fog)
            return 0f;
        float f = fogMode switch
        {
            FogMode.Linear => fogEndDistance > fogStartDistance ? (distance - fogStartDistance) / (fogEndDistance - fogStartDistance) : distance >= fogEndDistance ? 1f : 0f,
            FogMode.Exponential => 1f - MathF.Exp(-fogDensity * distance),
            _ => 1f - MathF.Exp(-(fogDensity * distance) * (fogDensity * distance)),
        };
        return Mathf.Clamp01(f);
    }

    internal static void ResetForTests()
    {
        fog = false;
        fogColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        fogMode = FogMode.ExponentialSquared;
        fogDensity = 0.01f;
        fogStartDistance = 0f;
        fogEndDistance = 300f;
        ambientLight = new Color(0.4f, 0.4f, 0.4f, 1f);
    }
}
