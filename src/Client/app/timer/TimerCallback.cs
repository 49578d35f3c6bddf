namespace OrvTimer;

/// <summary>
/// Tick of a countdown and every periodic handler: the timer id and the time left to the timer's deadline in the unit
/// of its table (0 when the timer has no deadline).
/// </summary>
public delegate void TimerCallback(int id, int remaining);
