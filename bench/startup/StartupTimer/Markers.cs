namespace StartupTimer;

/// <summary>The start of the lines the programs write at the moments that are timed.</summary>
public static class Markers
{
    /// <summary>Written once the first frame is on the screen (the plain window and the client).</summary>
    public const string FirstFrame = "First frame presented";

    /// <summary>Written by the client once the first frame of the lobby is on the screen.</summary>
    public const string Lobby = "Lobby drawn";
}
