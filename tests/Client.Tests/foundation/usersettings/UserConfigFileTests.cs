/*
 * Checks where UserConfigFile puts its file, the bytes it saves and how it loads them. The path
 * comes from the storage root and two login values held in FakeServices, and constructing the
 * object already loads what lies at that path. Tests therefore set the login values first, save or
 * write raw bytes, and then construct a second object to observe the load. Damaged content, short
 * content and a failed write each have their own test.
 */
using Client.Foundation;

namespace Client.Tests.Foundation;

/// <summary>
/// UserConfigFile receives only a name and finds the services through shared state. Test classes in
/// one xUnit collection do not run in parallel, which keeps them from replacing each other's
/// services.
/// </summary>
[Collection("Engine")]
public class UserConfigFileTests
{
    [Fact]
    public void SavesThePinnedBytes()
    {
        using var temp = new TempFolder();
        using var services = new FakeServices(temp.Path);
        services.Auth["LoginConfigIP"] = "s1";
        services.Auth["LoginConfiguser"] = "u1";
        var file = new UserConfigFile("opts");
        Assert.Equal(temp.Path + "/cfg/User/s1/opts_u1.cfg", file.filePath);
        file.SetValue("a", "1");
        file.Save();
        // The layout is a little-endian 32-bit pair count, then key and value, each with a 32-bit
        // length before its text, then a line feed. Here that is count 1, length 1 "a", length 1
        // "1", and 0x0A.
        Assert.Equal(new byte[] { 1, 0, 0, 0, 1, 0, 0, 0, 0x61, 1, 0, 0, 0, 0x31, 0x0A }, File.ReadAllBytes(file.filePath));
        Assert.Equal("1", new UserConfigFile("opts").GetValue("a"));
        Assert.Equal("", new UserConfigFile("opts").GetValue("b"));
    }

    [Fact]
    public void EmptyLoginValuesGiveAnEmptyServerFolder()
    {
        using var temp = new TempFolder();
        using var services = new FakeServices(temp.Path);
        var file = new UserConfigFile("opts");
        Assert.Equal(temp.Path + "/cfg/User//opts_.cfg", file.filePath);
        file.Save();
        // Saving with no values creates neither the file nor its folder.
        Assert.False(Directory.Exists(temp["cfg/User"]));
    }

    /// <summary>
    /// Characters that could change the folder become one underscore each, so the length is kept:
    /// the six characters of "../../" turn into six underscores, and the colon and backslash of
    /// "C:\x" into two.
    /// </summary>
    [Theory]
    [InlineData("../../etc", "u", "User/______etc/n_u.cfg")]
    [InlineData("s", "a/../b", "User/s/n_a____b.cfg")]
    [InlineData("s\n", "C:\\x", "User/s_/n_C__x.cfg")]
    public void LoginValuesCannotMoveTheFile(string server, string user, string tail)
    {
        using var temp = new TempFolder();
        using var services = new FakeServices(temp.Path);
        services.Auth["LoginConfigIP"] = server;
        services.Auth["LoginConfiguser"] = user;
        Assert.Equal(temp.Path + "/cfg/" + tail, new UserConfigFile("n").filePath);
    }

    [Fact]
    public void LoadStopsAtAnEmptyKeyAndDropsEmptyValues()
    {
        using var temp = new TempFolder();
        using var services = new FakeServices(temp.Path);
        var file = new UserConfigFile("n");
        file.SetValue("a", "1");
        file.SetValue("e", "");
        file.SetValue("", "x");
        file.SetValue("c", "3");
        file.Save();
        var loaded = new UserConfigFile("n");
        // "e" is dropped for its empty value, and the empty key ends the load, so "c" behind it is
        // not reached. This is a normal end, not damage, and the file stays in place.
        Assert.Equal(["a"], loaded.values.Keys);
        Assert.True(File.Exists(file.filePath));
    }

    [Fact]
    public void RepeatedKeyKeepsItsFirstValue()
    {
        using var temp = new TempFolder();
        using var services = new FakeServices(temp.Path);
        var path = new UserConfigFile("n").filePath;
        var buffer = new ByteBuffer();
        // The count is in pairs, so 2 stands before four strings written as key, value, key,
        // value.
        buffer.WriteInt32(2);
        foreach (var text in new[] { "k", "first", "k", "second" })
        {
            buffer.WriteString(text);
        }

        FileHelper.WriteBytes(path, buffer.ToArray());
        Assert.Equal("first", new UserConfigFile("n").GetValue("k"));
    }

    [Fact]
    public void ADamagedFileIsSetAsideNotDeleted()
    {
        using var temp = new TempFolder();
        using var services = new FakeServices(temp.Path);
        using var log = new LogCapture();
        var path = new UserConfigFile("n").filePath;
        byte[] damaged = [3, 0, 0, 0, 1, 0, 0, 0, 0x61, 1, 0, 0, 0, 0x31, 9, 0, 0, 0, 0x62];
        // The count promises three pairs. After a=1 the next length says 9 but only one byte
        // follows, so the read breaks off inside a string.
        FileHelper.WriteBytes(path, damaged);
        var file = new UserConfigFile("n");
        Assert.Equal("1", file.GetValue("a"));
        Assert.Equal(damaged, File.ReadAllBytes(path + ".bad"));
        Assert.Single(log.Errors);
        // Stack trace lines in .NET begin with "   at ", so the log must hold a message without a
        // trace.
        Assert.DoesNotContain("   at ", log.Errors.Single(), StringComparison.Ordinal);

        // The pairs read before the damage are written back, so the next start still has them.
        Assert.Equal([1, 0, 0, 0, 1, 0, 0, 0, 0x61, 1, 0, 0, 0, 0x31, 0x0A], File.ReadAllBytes(path));

        // A second damaged file is set aside beside the first, which stays as it was.
        byte[] again = [-1 & 0xFF, 0xFF, 0xFF, 0xFF];
        // Four 0xFF bytes read as a count of -1, which is treated as damage. No pair can be
        // recovered, so the values stay empty.
        FileHelper.WriteBytes(path, again);
        Assert.Empty(new UserConfigFile("n").values);
        Assert.Equal(damaged, File.ReadAllBytes(path + ".bad"));
        Assert.Equal(again, File.ReadAllBytes(path + ".bad2"));
    }

    /// <summary>
    /// In these cases the data ends between pairs, not inside one. A count that is too high is then
    /// accepted, unlike a string cut short, which makes the file damaged.
    /// </summary>
    public static TheoryData<byte[], string[]> SoundEnds => new()
    {
        // Three pairs counted, one held, then the line end.
        { [3, 0, 0, 0, 1, 0, 0, 0, 0x61, 1, 0, 0, 0, 0x31, 0x0A], ["a=1"] },
        // The same without the line end.
        { [3, 0, 0, 0, 1, 0, 0, 0, 0x61, 1, 0, 0, 0, 0x31], ["a=1"] },
        // Two counted, two held, an empty value dropped.
        { [2, 0, 0, 0, 1, 0, 0, 0, 0x61, 0, 0, 0, 0, 1, 0, 0, 0, 0x62, 1, 0, 0, 0, 0x32, 0x0A], ["b=2"] },
        // A count and nothing more.
        { [5, 0, 0, 0], [] },
    };

    [Theory]
    [MemberData(nameof(SoundEnds))]
    public void AFileWithFewerPairsThanItCountsKeepsThemAndStaysInPlace(byte[] bytes, string[] pairs)
    {
        using var temp = new TempFolder();
        using var services = new FakeServices(temp.Path);
        using var log = new LogCapture();
        var path = new UserConfigFile("n").filePath;
        FileHelper.WriteBytes(path, bytes);
        var file = new UserConfigFile("n");
        Assert.Equal(pairs, file.values.Select(p => p.Key + "=" + p.Value));
        Assert.Equal(bytes, File.ReadAllBytes(path));
        Assert.False(File.Exists(path + ".bad"));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void RefreshForUserReloadsOnlyWhenThePathChanges()
    {
        using var temp = new TempFolder();
        using var services = new FakeServices(temp.Path);
        services.Auth["LoginConfiguser"] = "one";
        var file = new UserConfigFile("n");
        file.SetValue("k", "v1");
        file.Save();
        // This value is only in memory. It survives the first refresh because the path is the
        // same, and is lost once the user changes, since the values are then replaced by those of
        // the other file.
        file.SetValue("mem", "x");
        file.RefreshForUser();
        Assert.Equal("x", file.GetValue("mem"));
        services.Auth["LoginConfiguser"] = "two";
        file.RefreshForUser();
        Assert.Empty(file.values);
        services.Auth["LoginConfiguser"] = "one";
        file.RefreshForUser();
        Assert.Equal("v1", file.GetValue("k"));
    }

    [Fact]
    public void AFailedSaveIsLogged()
    {
        using var temp = new TempFolder();
        using var services = new FakeServices(temp.Path);
        using var log = new LogCapture();
        var file = new UserConfigFile("n");
        // A directory at the file's own path makes the write fail. It is created after the
        // constructor so that the load does not meet it. Save must log the failure and not throw.
        Directory.CreateDirectory(file.filePath);
        file.SetValue("a", "b");
        file.Save();
        Assert.Equal(["local file save error,the file is readonly ,Path :" + file.filePath], log.Errors);
    }
}
