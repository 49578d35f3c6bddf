/*
 * Tests that StoredSettings keeps typed values in memory and carries them through its file under
 * persistentDataPath. The usual path is set, Save, Reload, get: Reload drops the memory, so a
 * later get can only be answered from the file. The failure tests put a damaged or blocking entry
 * at the known path and then check the disk, the values and the log together. The store is static,
 * so the tests must not overlap.
 */
using System.Globalization;
using System.Text;

namespace Engine.Tests.App;

[Collection("Engine")]
public sealed class StoredSettingsTests : IDisposable
{
    readonly AppScope _scope = new();

    public void Dispose() => _scope.Dispose();

    string FilePath => Path.Combine(Application.persistentDataPath, StoredSettings.FileName);

    /// <summary>Forgets the values in memory so that the next use reads the file again, as a new run would.</summary>
    static void Reload() => StoredSettings.ResetForTests();

    [Fact]
    public void ValuesSurviveAReloadWithTheirTypes()
    {
        StoredSettings.SetInt("coins", -42);
        StoredSettings.SetFloat("volume", 0.1f);
        // Quotes, Devanagari letters, a line break and a tab all have to survive the escaping in
        // the file.
        StoredSettings.SetString("name", "Ravi \"R\" \u0930\u0935\u093F\n\ttab");
        StoredSettings.SetString("empty", null);
        StoredSettings.SetInt("max", int.MaxValue);
        StoredSettings.Save();
        Reload();

        Assert.Equal(-42, StoredSettings.GetInt("coins"));
        Assert.Equal(0.1f, StoredSettings.GetFloat("volume"));
        Assert.Equal("Ravi \"R\" \u0930\u0935\u093F\n\ttab", StoredSettings.GetString("name"));
        // A stored null still counts as a stored value, so the default is not used.
        Assert.Equal("", StoredSettings.GetString("empty", "default"));
        Assert.Equal(int.MaxValue, StoredSettings.GetInt("max"));
        // A key answers only for the type it holds; other types give their default.
        Assert.Equal(7, StoredSettings.GetInt("volume", 7));
        Assert.Equal(2.5f, StoredSettings.GetFloat("coins", 2.5f));
        Assert.Equal("none", StoredSettings.GetString("coins", "none"));
        Assert.True(StoredSettings.HasKey("coins"));
        Assert.False(StoredSettings.HasKey("missing"));
        Assert.Equal(3, StoredSettings.GetInt("missing", 3));
    }

    [Fact]
    public void QuittingSavesValuesThatNoOneSaved()
    {
        StoredSettings.SetInt("level", 9);
        // Save is not called here. After the reload the 9 can only come from a write made while
        // quitting.
        Application.Quit();
        Reload();

        Assert.Equal(9, StoredSettings.GetInt("level"));
    }

    [Fact]
    public void FloatsRoundTripExactlyIncludingTheSpecialValues()
    {
        // JSON has no number form for NaN and the infinities, so these need a special form in the
        // file. Assert.Equal treats NaN as equal to NaN, and the default of 123 below would reveal
        // a value that was lost.
        float[] values = [float.MaxValue, float.MinValue, float.Epsilon, -0.3f, 1e-7f, float.NaN,
            float.PositiveInfinity, float.NegativeInfinity];
        for (var i = 0; i < values.Length; i++)
            StoredSettings.SetFloat("f" + i, values[i]);
        StoredSettings.Save();
        Reload();

        for (var i = 0; i < values.Length; i++)
            Assert.Equal(values[i], StoredSettings.GetFloat("f" + i, 123f));
    }

    [Fact]
    public void TheFileIsCultureInvariantUnderAGermanCulture()
    {
        // The culture is restored in the finally block, so a failing assertion cannot leave German
        // formatting behind for later code in this context.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German writes 1.5 as 1,5 and groups 1234567 as 1.234.567, so formatting with the
            // current culture would show up in the file.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            StoredSettings.SetFloat("scale", 1.5f);
            StoredSettings.SetInt("big", 1234567);
            StoredSettings.Save();

            var text = File.ReadAllText(FilePath);
            Assert.Contains("1.5", text);
            Assert.DoesNotContain("1,5", text);
            Assert.DoesNotContain("1.234.567", text);

            // Reading back happens under the German culture too, where a culture-bound parse would
            // take the point in 1.5 for a group separator and give 15.
            Reload();
            Assert.Equal(1.5f, StoredSettings.GetFloat("scale"));
            Assert.Equal(1234567, StoredSettings.GetInt("big"));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void DeletionsSurviveAReload()
    {
        StoredSettings.SetInt("a", 1);
        StoredSettings.SetInt("b", 2);
        StoredSettings.Save();
        // The reload makes the deletions act on values that came from the file, not on ones just
        // set.
        Reload();

        StoredSettings.DeleteKey("a");
        StoredSettings.Save();
        Reload();
        Assert.False(StoredSettings.HasKey("a"));
        Assert.Equal(2, StoredSettings.GetInt("b"));

        StoredSettings.DeleteAll();
        StoredSettings.Save();
        Reload();
        Assert.False(StoredSettings.HasKey("b"));
    }

    [Fact]
    public void AStaleTemporaryFileFromATornWriteIsNeverRead()
    {
        StoredSettings.SetInt("level", 5);
        StoredSettings.Save();
        // Ten bytes stand for a write that stopped early. They go beside the real file, which
        // stays whole.
        var torn = File.ReadAllBytes(FilePath)[..10];
        File.WriteAllBytes(FilePath + ".tmp", torn);
        Reload();

        Assert.Equal(5, StoredSettings.GetInt("level"));
        Assert.Empty(_scope.Errors);

        // A later save has to cope with the leftover and leave no temporary file behind.
        StoredSettings.SetInt("level", 6);
        StoredSettings.Save();
        Reload();
        Assert.Equal(6, StoredSettings.GetInt("level"));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void AFailingWriteLeavesTheOldFileAndKeepsTheValuesForTheNextSave()
    {
        StoredSettings.SetInt("level", 5);
        StoredSettings.Save();
        var before = File.ReadAllBytes(FilePath);
        // A folder where the temporary file goes makes the write fail.
        Directory.CreateDirectory(FilePath + ".tmp");

        StoredSettings.SetInt("level", 6);
        StoredSettings.Save();

        Assert.Single(_scope.Errors);
        Assert.Equal(before, File.ReadAllBytes(FilePath));
        // Memory already holds 6 while the file still holds 5.
        Assert.Equal(6, StoredSettings.GetInt("level"));

        Directory.Delete(FilePath + ".tmp");
        // Nothing is set between the failed save and this one, so the 6 reaches the disk only if
        // the failure left the values marked as unsaved.
        StoredSettings.Save();
        Reload();
        Assert.Equal(6, StoredSettings.GetInt("level"));
    }

    /// <summary>
    /// The rows cover text that is cut off or not JSON, a root that is not an object, an unknown
    /// format number, an int given as text, an int out of range (1e40), an unknown type and an
    /// entry without a key.
    /// </summary>
    public static TheoryData<string> CorruptFiles => new()
    {
        "{\"format\":1,\"values\":[{\"key\":\"a\",\"ty",
        "",
        "not json at all",
        "[]",
        "{\"format\":99,\"values\":[]}",
        "{\"format\":1,\"values\":[{\"key\":\"a\",\"type\":\"int\",\"value\":\"x\"}]}",
        "{\"format\":1,\"values\":[{\"key\":\"a\",\"type\":\"int\",\"value\":1e40}]}",
        "{\"format\":1,\"values\":[{\"key\":\"a\",\"type\":\"colour\",\"value\":1}]}",
        "{\"format\":1,\"values\":[{\"type\":\"int\",\"value\":1}]}",
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void ACorruptFileIsSetAsideAndLoggedNeverDeleted(string content)
    {
        // The file must be in place before the first use, because HasKey below is what triggers
        // the read.
        var path = _scope.WriteFile(Path.Combine("persistent", StoredSettings.FileName), Encoding.UTF8.GetBytes(content));

        Assert.False(StoredSettings.HasKey("a"));

        // One error for one bad file: the key lookup itself adds none, and no entry of the damaged
        // file is kept.
        var error = Assert.Single(_scope.Errors);
        Assert.Contains("set aside", error);
        Assert.False(File.Exists(path));
        Assert.Equal(content, File.ReadAllText(path + ".corrupt"));

        // The settings start empty and save a fresh file beside the set-aside one.
        StoredSettings.SetInt("b", 1);
        StoredSettings.Save();
        Reload();
        Assert.Equal(1, StoredSettings.GetInt("b"));
        Assert.Equal(content, File.ReadAllText(path + ".corrupt"));
    }

    [Fact]
    public void ASecondCorruptFileDoesNotReplaceTheFirstSetAside()
    {
        var path = _scope.WriteFile(Path.Combine("persistent", StoredSettings.FileName), "first"u8.ToArray());
        // HasKey is called for its side effect: it loads the file, finds it damaged and moves it
        // away, which frees the path for the second one.
        StoredSettings.HasKey("x");
        Reload();
        File.WriteAllText(path, "second");
        StoredSettings.HasKey("x");

        Assert.Equal("first", File.ReadAllText(path + ".corrupt"));
        Assert.Equal("second", File.ReadAllText(path + ".corrupt1"));
    }

    [Fact]
    public void ConcurrentWritersAndSavesLoseNothing()
    {
        // 2000 keys are written in parallel, and the 20 indexes divisible by 100 also save, so
        // saves run while other threads are still setting values. The final Save picks up whatever
        // came after the last of them. The default of -1 is never stored, so a lost key cannot
        // pass unnoticed.
        Parallel.For(0, 2000, i =>
        {
            StoredSettings.SetInt("k" + i, i);
            if (i % 100 == 0)
                StoredSettings.Save();
        });
        StoredSettings.Save();
        Reload();

        for (var i = 0; i < 2000; i++)
            Assert.Equal(i, StoredSettings.GetInt("k" + i, -1));
        Assert.Empty(_scope.Errors);
    }
}
