namespace Engine.Rendering;

/// <summary>What <see cref="ParticleSystem.Stop(bool, ParticleSystemStopBehavior)"/> does with the living particles.</summary>
public enum ParticleSystemStopBehavior
{
    /// <summary>Stops emitting and removes every particle at once.</summary>
    StopEmittingAndClear = 0,

    /// <summary>Stops emitting; the living particles play out their lifetime.</summary>
    StopEmitting = 1,
}
