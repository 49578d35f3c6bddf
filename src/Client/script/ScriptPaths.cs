using Client.Foundation;
using Engine;

namespace Client.Script;

/// <summary>Where a file name a script gives lands under a folder, confined by what it resolves to.</summary>
internal static class ScriptPaths
{
    /// <summary>
    /// The name joined under the folder, or null (logged) when it is rooted, has a ".." segment or a NUL, or when a
    /// link along it leads out of the folder.
    /// </summary>
    public static string? Under(string root, string? name)
    {
        if (name == null || FileHelper.JoinUnder(root, name) is not { } joined)
            return null;
        if (ConfinedPath.IsInsideAny(joined, [root]))
            return joined;
        EngineLog.LogError("Refused a path that a link takes out of its folder: \"" + name + "\"");
        return null;
    }
}
