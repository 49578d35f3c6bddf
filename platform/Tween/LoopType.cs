namespace Tween;

/// <summary>How a looping tween starts each new cycle (numbers as scripts pass them).</summary>
public enum LoopType
{
    /// <summary>Each cycle starts again from the start value.</summary>
    Restart = 0,

    /// <summary>Cycles go forward and back in turn.</summary>
    Yoyo = 1,

    /// <summary>Each cycle continues from where the previous one ended, adding the same change again.</summary>
    Incremental = 2,
}
