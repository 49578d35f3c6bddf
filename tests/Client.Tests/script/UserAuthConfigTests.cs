/*
 * Exercises the user auth store from three sides: the raw file at `UserAuthConfig.FilePath`, the
 * `UserAuthConfig.Instance` object, and the `OrvOtherCSToLua` calls as a script makes them. xUnit
 * builds a new instance of the class for each test, so each one gets its own `ScriptScope` and
 * ends it through `Dispose`. Tests that start from an existing file call `WriteStore` before they
 * first touch the store, because they expect its text to be what gets loaded.
 */
using Client.App;
using Client.Script;

namespace Client.Tests.Script;

/// <summary>The user auth store: the older file form, escaping, the written file and the facade's calls.</summary>
[Collection("Engine")]
public sealed class UserAuthConfigTests : IDisposable
{
    private readonly ScriptScope _s = new();

    public void Dispose() => _s.Dispose();

    private static void WriteStore(string text)
    {
        // `File.WriteAllText` does not create missing folders, and `CreateDirectory` does nothing
        // when the folder is already there.
        Directory.CreateDirectory(Path.GetDirectoryName(UserAuthConfig.FilePath)!);
        File.WriteAllText(UserAuthConfig.FilePath, text);
    }

    /// <summary>
    /// A repeated key keeps its first value, an entry with a second bare colon or with no colon is
    /// dropped, and an empty value is kept. A backslash before an ordinary letter stays as text, so
    /// `C\dir` reads back unchanged.
    /// </summary>
    [Theory]
    [InlineData("a:1,b:x,", "a=1;b=x")]
    [InlineData("a:1,a:2,", "a=1")]
    [InlineData("a:1:2,b:3,", "b=3")]
    [InlineData("a:,", "a=")]
    [InlineData("noColon,k:v", "k=v")]
    [InlineData("path:C\\dir,", "path=C\\dir")]
    [InlineData("", "")]
    public void OlderFilesReadAsBefore(string text, string expected)
    {
        WriteStore(text);
        var store = UserAuthConfig.Instance;
        Assert.Equal(expected, string.Join(";", store.Keys.Select(k => k + "=" + store.GetValue(k))));
    }

    [Fact]
    public void AnyTextSurvivesASaveAndALoadAndTheFileIsTheOwnersOnly()
    {
        // C# leaves the backslashes of a raw string alone, so Lua sees `'x\\y:z'` and stores
        // `x\y:z`.
        _s.Run("""
            OrvOtherCSToLua.SetUserConfig('LoginConfigIP', 'http://10.0.0.1:8080/a,b')
            OrvOtherCSToLua.SetUserConfig('token', 'x\\y:z')
            OrvOtherCSToLua.SetUserConfig('empty', '')
            OrvOtherCSToLua.SaveUserConfig()
            """);
        // Colon, comma and backslash inside a value each gain a leading backslash, so `x\y:z` is
        // written as `x\\y\:z`. An empty value still gets its entry, `empty:,`.
        Assert.Equal(@"LoginConfigIP:http\://10.0.0.1\:8080/a\,b,token:x\\y\:z,empty:,", File.ReadAllText(UserAuthConfig.FilePath));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(UserAuthConfig.FilePath));
        Assert.False(File.Exists(UserAuthConfig.FilePath + ".tmp"));
        // Without this reset the values below could come from memory and would prove nothing about
        // reading the file.
        UserAuthConfig.ResetForTests();
        Assert.Equal(["http://10.0.0.1:8080/a,b", "x\\y:z", ""],
            new[] { "LoginConfigIP", "token", "empty" }.Select(k => (string?)_s.Eval($"OrvOtherCSToLua.GetUserConfigByKey('{k}')")));
        Assert.DoesNotContain(_s.Log.Lines, l => l.Message.Contains("x\\y:z"));
    }

    [Fact]
    public void DelChatConfigRemovesPrefixOneToCount()
    {
        WriteStore("msg1:a,msg2:b,msg3:c,msg4:d,");
        // A count of 0 removes nothing, and a count of 3 removes msg1 to msg3, so msg4 is left.
        _s.Run("OrvOtherCSToLua.DelChatConfig('msg', 0) OrvOtherCSToLua.DelChatConfig('msg', 3)");
        Assert.Equal(["msg4"], UserAuthConfig.Instance.Keys);
    }

    [Fact]
    public void DelChatConfigWithTheLargestCountLooksOnlyAtTheKeysThatExist()
    {
        // The loop counter used to wrap at the largest count, so the call never returned.
        WriteStore("msg1:a,msg2:b,msg01:c,msgx:d,other7:e,msg2147483647:f,");
        // On a thread of its own, so a call that never returns fails the test instead of holding up the run; the
        // test's own thread keeps the state, which only it may touch.
        var call = Task.Run(() => OrvOtherCSToLua.DelChatConfig("msg", int.MaxValue));
        Assert.True(SpinWait.SpinUntil(() => call.IsCompleted, TimeSpan.FromSeconds(30)), "DelChatConfig did not return");
        Assert.Null(call.Exception);
        // The count is inclusive, so `msg2147483647` goes. `msg01` stays because its leading zero
        // is not how the number 1 is written.
        Assert.Equal(["msg01", "msgx", "other7"], UserAuthConfig.Instance.Keys);
    }

    [Fact]
    public void PerUserSettingsFollowTheSignedInUser()
    {
        _s.Run("""
            OrvOtherCSToLua.SetUserConfig('LoginConfigIP', 's1')
            OrvOtherCSToLua.SetUserConfig('LoginConfiguser', 'u1')
            OrvOtherCSToLua.SetUserSocialityConfig('chat', 'k', 'v1')
            OrvOtherCSToLua.SaveUserSocialityConfig('chat')
            OrvOtherCSToLua.SetUserConfig('LoginConfiguser', 'u2')
            OrvOtherCSToLua.SaveUserConfig()
            """);
        // The value was saved while u1 was signed in, so it must not show for u2. The file name
        // carries both settings: server s1 and user u1 give `User/s1/chat_u1.cfg`.
        Assert.Equal("", _s.Eval("OrvOtherCSToLua.GetUserSocialityConfig('chat', 'k')"));
        _s.Run("OrvOtherCSToLua.SetUserConfig('LoginConfiguser', 'u1') OrvOtherCSToLua.Refresh('chat')");
        Assert.Equal("v1", _s.Eval("OrvOtherCSToLua.GetUserSocialityConfig('chat', 'k')"));
        Assert.True(File.Exists(Path.Combine(AppPath.UserCfgPath, "User/s1/chat_u1.cfg")));
    }

    [Fact]
    public void ASaveOnAFullDiskIsLoggedKeepsTheOldFileLeavesNoTemporaryFileAndTheScriptGoesOn()
    {
        Assert.True(File.Exists("/dev/full"), "the test writes to /dev/full, Linux's always-full device");
        WriteStore("player_name:Asha,");
        // The store's temporary file leads to the full device: every write to it fails as on a full disk.
        File.CreateSymbolicLink(UserAuthConfig.FilePath + ".tmp", "/dev/full");

        _s.Run("""
            OrvOtherCSToLua.SetUserConfig('last_table', 'gold')
            OrvOtherCSToLua.SaveUserConfig()
            OrvOtherCSToLua.SetUserConfig('after', 'yes')
            """);

        Assert.Equal("player_name:Asha,", File.ReadAllText(UserAuthConfig.FilePath));
        // The link's target exists, so a link left behind would be found here.
        Assert.False(Path.Exists(UserAuthConfig.FilePath + ".tmp"));
        Assert.Equal("yes", UserAuthConfig.Instance.GetValue("after"));
        Assert.Contains(_s.Log.Errors, e => e.Contains("could not be saved", StringComparison.Ordinal) && e.Contains("the disk is full", StringComparison.Ordinal));
    }
}
