namespace Engine.Rendering;

public sealed partial class ParticleSystem
{
    /// <summary>The system's main settings: duration, looping, the start values of new particles, space and limits.</summary>
    /// <remarks>A view of its system: changes go straight to the system.</remarks>
    public sealed class MainModule
    {
        readonly ParticleSystem _system;

        internal MainModule(ParticleSystem system) => _system = system;

        /// <summary>Seconds one cycle of emission lasts (at least 0.05).</summary>
        public float duration { get => _system.m_Duration; set => _system.m_Duration = MathF.Max(0.05f, Finite(value, 5f)); }

        /// <summary>Whether emission starts a new cycle when one ends.</summary>
        public bool loop { get => _system.m_Loop; set => _system.m_Loop = value; }

        /// <summary>Whether the system plays as soon as its object wakes.</summary>
        public bool playOnAwake { get => _system.m_PlayOnAwake; set => _system.m_PlayOnAwake = value; }

        /// <summary>Seconds a new particle lives.</summary>
        public MinMaxCurve startLifetime { get => Curve(_system.m_StartLifetime, _system.m_StartLifetimeMode); set => Store(value, out _system.m_StartLifetime, out _system.m_StartLifetimeMode); }

        /// <summary>Speed of a new particle along its emission direction, in units a second.</summary>
        public MinMaxCurve startSpeed { get => Curve(_system.m_StartSpeed, _system.m_StartSpeedMode); set => Store(value, out _system.m_StartSpeed, out _system.m_StartSpeedMode); }

        /// <summary>Size of a new particle (edge length of its quad, in units).</summary>
        public MinMaxCurve startSize { get => Curve(_system.m_StartSize, _system.m_StartSizeMode); set => Store(value, out _system.m_StartSize, out _system.m_StartSizeMode); }

        /// <summary>
        /// The start size as one number: the constant, or the upper constant of two. Setting it scales both constants
        /// by the same factor, so multiplying and then dividing by a factor gives the authored sizes back.
        /// </summary>
        public float startSizeMultiplier
        {
            get => _system.m_StartSize.y;
            set
            {
                MinMaxCurve size = startSize;
                startSize = size.mode == ParticleSystemCurveMode.TwoConstants && size.constantMax != 0f
                    ? size.Scaled(value / size.constantMax)
                    : new MinMaxCurve(value);
            }
        }

        /// <summary>Colour of a new particle.</summary>
        public MinMaxGradient startColor { get => _system.StartGradient; set => _system.StartGradient = value; }

        /// <summary>Whether particles live in the system's space or in the world once emitted.</summary>
        public ParticleSystemSimulationSpace simulationSpace { get => _system.m_SimulationSpace; set => _system.m_SimulationSpace = value; }

        /// <summary>The most particles alive at once; emission waits while the system is full.</summary>
        public int maxParticles { get => _system.m_MaxParticles; set => _system.m_MaxParticles = Math.Max(0, value); }

        /// <summary>Multiplies the system's time step (1 plays at the engine's speed).</summary>
        public float simulationSpeed { get => _system.m_SimulationSpeed; set => _system.m_SimulationSpeed = MathF.Max(0f, Finite(value, 1f)); }
    }

    /// <summary>How many particles the system emits.</summary>
    /// <remarks>A view of its system: changes go straight to the system.</remarks>
    public sealed class EmissionModule
    {
        readonly ParticleSystem _system;

        internal EmissionModule(ParticleSystem system) => _system = system;

        /// <summary>Whether the system emits at all.</summary>
        public bool enabled { get => _system.m_EmissionEnabled; set => _system.m_EmissionEnabled = value; }

        /// <summary>Particles emitted a second while the system plays.</summary>
        public MinMaxCurve rateOverTime { get => Curve(_system.m_RateOverTime, _system.m_RateOverTimeMode); set => Store(value, out _system.m_RateOverTime, out _system.m_RateOverTimeMode); }

        /// <summary>The rate as one number (the constant, or the upper constant of two).</summary>
        public float rateOverTimeMultiplier { get => _system.m_RateOverTime.y; set => rateOverTime = value; }
    }

    static float Finite(float value, float fallback) => float.IsFinite(value) ? value : fallback;

    // Curves are kept as their two constants and mode, which clones and templates carry.
    static MinMaxCurve Curve(Vector2 constants, ParticleSystemCurveMode mode) =>
        mode == ParticleSystemCurveMode.TwoConstants ? new MinMaxCurve(constants.x, constants.y) : new MinMaxCurve(constants.y);

    static void Store(MinMaxCurve curve, out Vector2 constants, out ParticleSystemCurveMode mode)
    {
        mode = curve.mode == ParticleSystemCurveMode.TwoConstants ? curve.mode : ParticleSystemCurveMode.Constant;
        constants = mode == ParticleSystemCurveMode.TwoConstants
            ? new Vector2(Finite(curve.constantMin, 0f), Finite(curve.constantMax, 0f))
            : new Vector2(Finite(curve.constant, 0f), Finite(curve.constant, 0f));
    }
}
