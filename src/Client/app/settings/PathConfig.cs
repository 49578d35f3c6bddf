namespace Client.App;

/// <summary>A record of two paths.</summary>
public sealed class PathConfig
{
    public string? PrefabPath;
    public string? AppellationPath;
}
