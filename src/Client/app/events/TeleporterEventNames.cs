namespace Client.App;

/// <summary>Event names of the teleporters.</summary>
public static class TeleporterEventNames
{
    public const string Touch = "OrvTeleporter_Touch";
    public const string Update = "OrvTeleporter_Update";
}
