namespace Engine.Rendering;

/// <summary>How a <see cref="ParticleSystem.MinMaxCurve"/> gives its value.</summary>
public enum ParticleSystemCurveMode
{
    /// <summary>One constant.</summary>
    Constant = 0,

    /// <summary>A random value between two constants, drawn per particle.</summary>
    TwoConstants = 3,
}
