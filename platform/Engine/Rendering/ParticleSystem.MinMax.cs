namespace Engine.Rendering;

public sealed partial class ParticleSystem
{
    /// <summary>A number a particle takes when it is emitted: one constant, or a random value between two.</summary>
    public struct MinMaxCurve
    {
        /// <summary>One constant.</summary>
        public MinMaxCurve(float constant)
        {
            mode = ParticleSystemCurveMode.Constant;
            constantMin = constantMax = constant;
        }

        /// <summary>A random value between two constants.</summary>
        public MinMaxCurve(float min, float max)
        {
            mode = ParticleSystemCurveMode.TwoConstants;
            constantMin = min;
            constantMax = max;
        }

        /// <summary>Which of the forms the value takes.</summary>
        public ParticleSystemCurveMode mode { get; set; }

        /// <summary>The constant (the upper constant in the two-constant form).</summary>
        public float constant
        {
            readonly get => constantMax;
            set => constantMin = constantMax = value;
        }

        /// <summary>The lower constant of the two-constant form.</summary>
        public float constantMin { get; set; }

        /// <summary>The upper constant of the two-constant form.</summary>
        public float constantMax { get; set; }

        /// <summary>The value for a blend factor between 0 and 1 (the constant in the one-constant form).</summary>
        public readonly float Evaluate(float lerpFactor) =>
            mode == ParticleSystemCurveMode.TwoConstants ? constantMin + (constantMax - constantMin) * lerpFactor : constantMax;

        /// <summary>A constant curve.</summary>
        public static implicit operator MinMaxCurve(float constant) => new(constant);

        internal readonly MinMaxCurve Scaled(float factor) =>
            new() { mode = mode, constantMin = constantMin * factor, constantMax = constantMax * factor };
    }

    /// <summary>A colour a particle takes when it is emitted: one colour, or a random blend of two.</summary>
    public struct MinMaxGradient
    {
        /// <summary>One colour.</summary>
        public MinMaxGradient(Color color)
        {
            mode = ParticleSystemGradientMode.Color;
            colorMin = colorMax = color;
        }

        /// <summary>A random blend of two colours.</summary>
        public MinMaxGradient(Color min, Color max)
        {
            mode = ParticleSystemGradientMode.TwoColors;
            colorMin = min;
            colorMax = max;
        }

        /// <summary>Which of the forms the colour takes.</summary>
        public ParticleSystemGradientMode mode { get; set; }

        /// <summary>The colour (the second colour in the two-colour form).</summary>
        public Color color
        {
            readonly get => colorMax;
            set => colorMin = colorMax = value;
        }

        /// <summary>The first colour of the two-colour form.</summary>
        public Color colorMin { get; set; }

        /// <summary>The second colour of the two-colour form.</summary>
        public Color colorMax { get; set; }

        /// <summary>The colour for a blend factor between 0 and 1 (the colour in the one-colour form).</summary>
        public readonly Color Evaluate(float lerpFactor) =>
            mode == ParticleSystemGradientMode.TwoColors ? Color.LerpUnclamped(colorMin, colorMax, lerpFactor) : colorMax;

        /// <summary>A one-colour gradient.</summary>
        public static implicit operator MinMaxGradient(Color color) => new(color);
    }

    /// <summary>One living particle: where it is, how it moves, its size, colour and remaining life.</summary>
    public struct Particle
    {
        /// <summary>Position, in the system's simulation space.</summary>
        public Vector3 position { get; set; }

        /// <summary>Velocity in units a second, in the system's simulation space.</summary>
        public Vector3 velocity { get; set; }

        /// <summary>Size (edge length of its quad) given at emission.</summary>
        public float startSize { get; set; }

        /// <summary>Colour given at emission.</summary>
        public Color32 startColor { get; set; }

        /// <summary>Lifetime given at emission, in seconds.</summary>
        public float startLifetime { get; set; }

        /// <summary>Seconds left until the particle dies.</summary>
        public float remainingLifetime { get; set; }
    }
}
