namespace OrvEvent;

/// <summary>A listener of a named event; handlers combine into chains called in the order they were added.</summary>
public delegate void AppEventHandler(TriggerEventArgs args);
