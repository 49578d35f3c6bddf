namespace Engine.Rendering;

/// <summary>How a <see cref="ParticleSystem.MinMaxGradient"/> gives its colour.</summary>
public enum ParticleSystemGradientMode
{
    /// <summary>One colour.</summary>
    Color = 0,

    /// <summary>A random blend of two colours, drawn per particle.</summary>
    TwoColors = 2,
}
