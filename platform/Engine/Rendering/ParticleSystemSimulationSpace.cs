namespace Engine.Rendering;

/// <summary>Where a particle system's particles live once emitted.</summary>
public enum ParticleSystemSimulationSpace
{
    /// <summary>In the system's own space: the particles move, turn and scale with its object.</summary>
    Local = 0,

    /// <summary>In the world: particles stay where they were emitted when the object moves.</summary>
    World = 1,
}
