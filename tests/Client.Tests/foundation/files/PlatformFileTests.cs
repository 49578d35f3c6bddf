using Client.Foundation;
using Engine;

namespace Client.Tests.Foundation;

/// <summary>File helpers that read the engine's application folders and platform identity.</summary>
[Collection("Engine")]
public sealed class PlatformFileTests : IDisposable
{
    private readonly string _dataPath = Application.dataPath;
    private readonly RuntimePlatform _platform = Application.platform;
    private readonly TempFolder _folder = new();

    public PlatformFileTests() => Application.dataPath = _folder["app/Data"];

    public void Dispose()
    {
        Application.dataPath = _dataPath;
        Application.platform = _platform;
        FoundationServices.ResetForTests();
        _folder.Dispose();
    }

    [Fact]
    public void ResetFolderNextToDataEmptiesTheFolderBesideTheDataFolder()
    {
        _folder.Write("app/cache/old/file.bin");
        _folder.Write("app/Data/keep.txt");

        FileHelper.ResetFolderNextToData("cache");
        Assert.True(Directory.Exists(_folder["app/cache"]));
        Assert.Empty(Directory.EnumerateFileSystemEntries(_folder["app/cache"]));

        FileUtil.ResetFolderNextToData("fresh/inner");
        Assert.True(Directory.Exists(_folder["app/fresh/inner"]));
        Assert.True(File.Exists(_folder["app/Data/keep.txt"]));
    }

    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("./")]
    [InlineData("..")]
    [InlineData("../app")]
    [InlineData("x/../..")]
    [InlineData("/tmp")]
    public void ResetFolderNextToDataRefusesANameOutsideOrAtTheParent(string name)
    {
        using var log = new LogCapture();
        var kept = _folder.Write("app/Data/keep.txt");
        var outside = _folder.Write("beside.txt");

        FileHelper.ResetFolderNextToData(name);

        Assert.True(File.Exists(kept));
        Assert.True(File.Exists(outside));
        Assert.Single(log.Errors);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, true)]
    [InlineData(RuntimePlatform.IPhonePlayer, true)]
    [InlineData(RuntimePlatform.LinuxPlayer, false)]
    [InlineData(RuntimePlatform.WindowsEditor, false)]
    public void FileNamesAreLowerCasedOnThePhonePlatforms(RuntimePlatform platform, bool lowerCase)
    {
        FoundationServices.ResetForTests();
        Application.platform = platform;

        Assert.Equal(lowerCase, FoundationServices.LowerCaseFileNames());
    }
}
