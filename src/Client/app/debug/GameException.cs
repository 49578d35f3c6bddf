namespace Client.App;

/// <summary>The app's own exception, carrying a message only.</summary>
public sealed class GameException(string message) : Exception(message);
