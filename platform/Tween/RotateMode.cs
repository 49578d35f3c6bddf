namespace Tween;

/// <summary>How a rotation tween reads its end angles (numbers as scripts pass them).</summary>
public enum RotateMode
{
    /// <summary>To the end angles, each axis the short way round (at most 180 degrees).</summary>
    Fast = 0,

    /// <summary>To the end angles exactly as given, so 720 turns twice.</summary>
    FastBeyond360 = 1,

    /// <summary>Adds the angles to the current rotation about the world (parent) axes.</summary>
    WorldAxisAdd = 2,

    /// <summary>Adds the angles to the current rotation about the object's own axes.</summary>
    LocalAxisAdd = 3,
}
