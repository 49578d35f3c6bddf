namespace OrvTimer;

/// <summary>A fixed per-frame handler; receives the last frame's duration in seconds.</summary>
public delegate void FixedTimerHandler(float deltaTime);
