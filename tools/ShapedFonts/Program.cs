using ShapedFonts;

// Remakes the shaped-font atlases in content/fonts from the shaper tables and the shipped Noto fonts.
// Usage: ShapedFonts [fonts-folder]   (default: content/fonts found from the working folder upwards)
string? folder = args.Length > 0 ? args[0] : FindFontsFolder();
if (folder == null || !Directory.Exists(folder))
{
    Console.Error.WriteLine("ShapedFonts: the fonts folder content/fonts was not found; give it as the argument");
    return 2;
}

int failures = 0;
failures += ShapedFontBuild.Bengali(folder);
failures += ShapedFontBuild.Devanagari(folder);
return failures == 0 ? 0 : 1;

static string? FindFontsFolder()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
    {
        string candidate = Path.Combine(dir.FullName, "content", "fonts");
        if (File.Exists(Path.Combine(candidate, "NotoSansBengali-Regular.ttf")))
            return candidate;
    }
    return null;
}
