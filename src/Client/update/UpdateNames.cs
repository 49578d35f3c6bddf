namespace Client.Update;

/// <summary>Names and URLs from update lists, made safe: a list names files, never paths.</summary>
public static class UpdateNames
{
    /// <summary>
    /// The file name of a name from an update list: the text after its last "/" or "\"; null when nothing usable is
    /// left ("", "." or "..").
    /// </summary>
    public static string? SafeFileName(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        string last = name[(name.LastIndexOfAny(['/', '\\']) + 1)..];
        return last is "" or "." or ".." ? null : last;
    }

    /// <summary>The base URL and the name joined with one "/" between them, every backslash turned into "/".</summary>
    public static string JoinUrl(string? baseUrl, string name)
    {
        string head = (baseUrl ?? "").Replace('\\', '/');
        if (head.Length > 0 && !head.EndsWith('/'))
            head += "/";
        return head + name.Replace('\\', '/');
    }
}
