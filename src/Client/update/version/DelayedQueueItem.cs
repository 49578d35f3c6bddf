namespace OrvAppLancher.Version;

/// <summary>An action due at a game time, in seconds.</summary>
public readonly record struct DelayedQueueItem(float time, Action action);
