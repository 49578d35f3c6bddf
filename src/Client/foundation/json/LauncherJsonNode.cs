namespace Client.Foundation;

/// <summary>One value of the launcher's JSON node tree.</summary>
public sealed class LauncherJsonNode : JsonNodeBase<LauncherJsonNode>
{
}
