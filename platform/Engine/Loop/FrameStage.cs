namespace Engine;

/// <summary>Where in the frame a registered <see cref="IFrameSystem"/> runs.</summary>
public enum FrameStage
{
    /// <summary>After the host pumped its events, before Start: input devices read their state here.</summary>
    Input = 0,

    /// <summary>After Start of new behaviours, before Update.</summary>
    BeforeUpdate = 1,

    /// <summary>After Update, before the routines resume.</summary>
    AfterUpdate = 2,

    /// <summary>After LateUpdate, before rendering (layout and canvas rebuilds).</summary>
    AfterLateUpdate = 3,

    /// <summary>Last in the frame, after deferred destruction.</summary>
    EndOfFrame = 4,
}
