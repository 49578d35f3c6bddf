namespace Sdk;

/// <summary>Checks on file and folder names that come from outside (scripts, chat, services).</summary>
public static class FileNames
{
    /// <summary>True for a name that is one path segment: not empty, no slash or backslash, no colon or NUL, not "." or "..".</summary>
    public static bool IsOneSegment(string? name) =>
        !string.IsNullOrEmpty(name) && name != "." && name != ".." && name.IndexOfAny(['/', '\\', ':', '\0']) < 0;
}
