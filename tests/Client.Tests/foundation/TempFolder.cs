/*
 * Makes a uniquely named folder for one test, builds paths and files inside it, and removes it
 * with its contents on Dispose.
 */
namespace Client.Tests.Foundation;

/// <summary>A fresh folder under the system's temporary folder, deleted when the test ends.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        // Forward slashes keep one separator in the paths that the indexer joins.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ryl-" + Guid.NewGuid().ToString("N")).Replace('\\', '/');
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string this[string relative] => Path + "/" + relative;

    public string Write(string relative, string text = "x")
    {
        var full = this[relative];
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return full;
    }

    public void Dispose()
    {
        // A folder that cannot be deleted, for instance because a file in it is open, is left
        // behind instead of failing the test.
        try
        {
            Directory.Delete(Path, true);
        }
        catch (IOException)
        {
        }
    }
}
