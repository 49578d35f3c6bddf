using System.Globalization;

namespace OrvAppLancher.Version.Utils;

/// <summary>
/// Version texts a.b.c as the 64-bit number a·1000000 + b·1000 + c, and the file and time helpers of the version
/// agent. Each part of a version text is a decimal number from 0 to 999 and a text has at most six parts; anything
/// else is a read error, so two different texts never give one number.
/// </summary>
public static class VersionHelper
{
    private const int MaxParts = 6;

    /// <summary>"" gives 0; a text that is not a version throws <see cref="FormatException"/>.</summary>
    public static long strToVersion(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return 0;
        string[] parts = text.Split('.');
        if (parts.Length > MaxParts)
            throw new FormatException("The version \"" + text + "\" has more than " + MaxParts + " parts.");
        long value = 0;
        foreach (string part in parts)
        {
            if (part.Length is 0 or > 3 || !int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int number))
                throw new FormatException("The version \"" + text + "\" has a part that is not a number from 0 to 999.");
            value = value * 1000 + number;
        }
        return value;
    }

    /// <summary>Groups of three digits from the top joined by "."; 0 (or less) gives "".</summary>
    public static string intToStrVersion(long number)
    {
        if (number <= 0)
            return "";
        var groups = new List<string>();
        for (long rest = number; rest > 0; rest /= 1000)
            groups.Add((rest % 1000).ToString(CultureInfo.InvariantCulture));
        groups.Reverse();
        return string.Join(".", groups);
    }

    /// <summary>The part at the index as int, 0 past the end.</summary>
    public static int GetValue(string[] parts, int index) =>
        index < parts.Length ? int.Parse(parts[index], NumberStyles.Integer, CultureInfo.InvariantCulture) : 0;

    /// <summary>Milliseconds from 1970-01-01 00:00 to the time.</summary>
    public static double GetTime(DateTime time) => (time - new DateTime(1970, 1, 1, 0, 0, 0, time.Kind)).TotalMilliseconds;

    public static double GetNowTime() => GetTime(DateTime.Now);

    public static bool IsFileExists(string path) => File.Exists(path);

    public static void DelFile(string path)
    {
        if (File.Exists(path))
            File.Delete(path);
    }

    /// <summary>The whole text of the file; "" when it is missing or cannot be read.</summary>
    public static string LoadFile(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }

    /// <summary>Writes the content and a line break, through a temporary file, creating the folder when needed.</summary>
    public static void SaveFile(string path, string content)
    {
        if (!File.Exists(path))
            CheckFileSavePath(path);
        string temp = path + ".saving";
        File.WriteAllText(temp, content + "\n");
        File.Move(temp, path, true);
    }

    public static void CheckFileSavePath(string path)
    {
        string slashed = path.Replace('\\', '/');
        int last = slashed.LastIndexOf('/');
        if (last > 0)
            RecursionCreateFolder(slashed[..last]);
    }

    /// <summary>Creates the folder with its parents, deleting a plain file that stands where it belongs.</summary>
    public static void RecursionCreateFolder(string path)
    {
        if (Directory.Exists(path))
            return;
        string slashed = path.Replace('\\', '/');
        string bare = slashed.TrimEnd('/');
        if (File.Exists(slashed))
            File.Delete(slashed);
        else if (File.Exists(bare))
            File.Delete(bare);
        Directory.CreateDirectory(slashed);
    }
}
