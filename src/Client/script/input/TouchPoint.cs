namespace OrvInput;

/// <summary>One active touch of a multi-touch frame: its index in the frame's touch list and its screen position.</summary>
public sealed record TouchPoint(int index, float x, float y);
