namespace OrvTimer;

/// <summary>End callback of a countdown or deadline; receives the timer id.</summary>
public delegate void IntCallback(int id);
