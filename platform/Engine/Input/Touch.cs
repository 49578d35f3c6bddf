namespace Engine;

/// <summary>One finger on the screen in the current frame: its id, phase, position and movement.</summary>
public struct Touch
{
    /// <summary>The finger's id, stable from the frame it began to the frame it ended.</summary>
    public int fingerId { get; set; }

    /// <summary>What the finger did in this frame.</summary>
    public TouchPhase phase { get; set; }

    /// <summary>Screen position in pixels (origin at the bottom left).</summary>
    public Vector2 position { get; set; }

    /// <summary>The position where the finger first touched the screen.</summary>
    public Vector2 rawPosition { get; set; }

    /// <summary>How far the finger moved since the last frame (zero in the frame it began).</summary>
    public Vector2 deltaPosition { get; set; }

    /// <summary>Seconds since the finger last moved.</summary>
    public float deltaTime { get; set; }

    /// <summary>The number of taps in quick succession at this place (1 for a single tap).</summary>
    public int tapCount { get; set; }
}
