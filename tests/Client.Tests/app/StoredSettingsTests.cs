/*
 * Checks what happens to stored configuration that is damaged, unlike its built-in twin,
 * impossible to save, or blocked by a file where a folder belongs. The tests build a bad file
 * under the scope's Root, run the settings' initialisers, and then compare the seeded values, the
 * copies set aside and the logged errors. Copies go to .bad, or to .bad2 when that name is taken,
 * so earlier user data is not overwritten. LogCapture is created before the initialisers run so
 * that it sees their errors.
 */
using Client.App;
using Client.Tests.Foundation;
using LaunchSetting = OrvAppLancher.Setting.LaunchSetting;
using UpdateSetting = OrvAppLancher.Setting.UpdateSetting;

namespace Client.Tests.App;

[Collection("Engine")]
public sealed class StoredSettingsTests
{
    /// <summary>The built-in debug update configuration with one member replaced (or removed, for a null value).</summary>
    private static string BuiltInWith(AppScope scope, string member, string? json)
    {
        string text = File.ReadAllText(Path.Combine(scope.Content, "Cfg/AppCfg_debug.json"));
        // Works on lines, not on parsed JSON, so it relies on the built-in file keeping each
        // edited member on a line of its own.
        var lines = text.Split('\n').ToList();
        int at = lines.FindIndex(l => l.TrimStart().StartsWith("\"" + member + "\"", StringComparison.Ordinal));
        // Stops with the member's name if the built-in file no longer has it, instead of quietly
        // testing undamaged text.
        Assert.True(at >= 0, member);
        if (json == null)
            lines.RemoveAt(at);
        else
            lines[at] = "  \"" + member + "\": " + json + ",";
        // Removing the last member, or replacing it with a line that ends in a comma, leaves a
        // comma before the closing brace. Dropping it keeps the text valid JSON, so a test fails
        // on the intended damage and not on syntax.
        return string.Join('\n', lines).Replace(",\n}", "\n}", StringComparison.Ordinal);
    }

    private static string RandomBytesAsText()
    {
        // The fixed seed gives the same text on each run, so a failure can be repeated.
        var bytes = new byte[256];
        new Random(11).NextBytes(bytes);
        return new string(bytes.Select(b => (char)b).ToArray());
    }

    /// <summary>
    /// These names select an arm in Damaged. A name without an arm of its own falls through to the
    /// last one, so a new entry needs a new arm as well.
    /// </summary>
    public static TheoryData<string> DamagedRecords => ["random bytes", "a bare word", "an array", "an object of one member", "log as text",
        "needUpdate as a number", "clientVersion missing", "clientVersion as an object"];

    /// <summary>
    /// Goes from text that is not JSON, through JSON of the wrong shape, to a nearly complete
    /// record with one member missing or of the wrong type. The latter kinds parse, so they can
    /// only be caught by comparison with the built-in record.
    /// </summary>
    private static string Damaged(AppScope scope, string name) => name switch
    {
        "random bytes" => RandomBytesAsText(),
        "a bare word" => "hello",
        "an array" => "[1,2,3]",
        "an object of one member" => "{\"language\":\"en\"}",
        "log as text" => BuiltInWith(scope, "log", "\"two\""),
        "needUpdate as a number" => BuiltInWith(scope, "needUpdate", "1"),
        "clientVersion missing" => BuiltInWith(scope, "clientVersion", null),
        _ => BuiltInWith(scope, "clientVersion", "{\"a\":1}"),
    };

    [Theory]
    [MemberData(nameof(DamagedRecords))]
    public void AStoredRecordUnlikeItsBuiltInTwinIsSetAsideSeededAndLoggedInOneLine(string damage)
    {
        using var scope = new AppScope();
        using var log = new LogCapture();
        string stored = scope.Root + "Cfg/AppCfg.json";
        Directory.CreateDirectory(scope.Root + "Cfg");
        string text = Damaged(scope, damage);
        File.WriteAllText(stored, text);
        UpdateSetting.Initilize();
        Assert.Equal("1.0.0.0", UpdateSetting.Instance.Version);
        Assert.Equal(text, File.ReadAllText(stored + ".bad"));
        // Seeding writes the built-in text followed by one line break.
        Assert.Equal(File.ReadAllText(Path.Combine(scope.Content, "Cfg/AppCfg_debug.json")) + "\n", File.ReadAllText(stored));
        string line = Assert.Single(log.Errors);
        Assert.Contains("set aside", line, StringComparison.Ordinal);
        // Stack trace lines in .NET start with "   at ", so this keeps a trace out of the message.
        Assert.DoesNotContain("   at ", line, StringComparison.Ordinal);
    }

    [Fact]
    public void ASavedRecordWithNullTextsAndNewVersionsIsSound()
    {
        using var scope = new AppScope();
        using var log = new LogCapture();
        UpdateSetting.Initilize();
        // A null text is saved as it is. On loading it must pass as sound, unlike a member that is
        // missing or has the wrong type.
        UpdateSetting.Instance._CurConfig!.language = null;
        UpdateSetting.Instance.ChangeUpdateSetting("3.0.0", "12");
        // Drops the state in memory, so that the second Initilize has to load the saved file.
        UpdateSetting.ResetForTests();
        UpdateSetting.Initilize();
        Assert.Equal("3.0.0.12", UpdateSetting.Instance.Version);
        Assert.False(File.Exists(scope.Root + "Cfg/AppCfg.json.bad"));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void ASecondDamagedFileDoesNotOverwriteTheFirstCopy()
    {
        using var scope = new AppScope();
        string stored = scope.Root + "Cfg/AppCfg.json";
        Directory.CreateDirectory(scope.Root + "Cfg");
        File.WriteAllText(stored, "first");
        UpdateSetting.Initilize();
        // The first pass has put a fresh record here, and it is damaged again while .bad is still
        // taken; the second copy must therefore move on to .bad2.
        File.WriteAllText(stored, "second");
        UpdateSetting.Reload();
        Assert.Equal("first", File.ReadAllText(stored + ".bad"));
        Assert.Equal("second", File.ReadAllText(stored + ".bad2"));
        Assert.Equal("1.0.0.0", UpdateSetting.Instance.Version);
    }

    [Fact]
    public void AFailedSaveIsLoggedAndTheValuesStayInMemory()
    {
        using var scope = new AppScope();
        using var log = new LogCapture();
        // A folder where the stored update configuration belongs.
        Directory.CreateDirectory(scope.Root + "Cfg/AppCfg.json");
        UpdateSetting.Instance.ChangeUpdateSetting("2.0.0", "5");
        // The new version stays in effect for the running client although it never reached the
        // disk.
        Assert.Equal("2.0.0.5", UpdateSetting.Instance.Version);
        Assert.Contains(log.Errors, e => e.Contains("could not be saved", StringComparison.Ordinal));
        Assert.True(Directory.Exists(scope.Root + "Cfg/AppCfg.json"));
    }

    /// <summary>
    /// The empty name puts the file in place of the storage root itself, the other in place of its
    /// Cfg folder.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Cfg")]
    public void AFileWhereAStorageFolderBelongsIsSetAsideNotDeleted(string folder)
    {
        using var scope = new AppScope();
        using var log = new LogCapture();
        // Root ends in a slash, which has to go before the path can name a file.
        string inTheWay = (scope.Root + folder).TrimEnd('/');
        // Only the parent may be created, since the path itself must be a file.
        Directory.CreateDirectory(Path.GetDirectoryName(inTheWay)!);
        File.WriteAllText(inTheWay, "the user's own file");
        // Takes the .bad name, so the user's file has to go to .bad2 and this copy must survive.
        File.WriteAllText(inTheWay + ".bad", "an earlier copy");
        LaunchSetting.Initilize();
        Assert.True(Directory.Exists(inTheWay));
        Assert.Equal("an earlier copy", File.ReadAllText(inTheWay + ".bad"));
        Assert.Equal("the user's own file", File.ReadAllText(inTheWay + ".bad2"));
        Assert.Contains(log.Errors, e => e.Contains("set aside", StringComparison.Ordinal));

        AppSetting.initilize();
        Assert.True(Directory.Exists(scope.Root + "log"));
    }
}
