using OrvAppLancher.Version.Utils;

namespace Client.Update.PatchChain;

/// <summary>Version texts and numbers of the patch-chain updater, read and written like the launcher's.</summary>
public static class VersionCodec
{
    public static long ToLong(string? text) => VersionHelper.strToVersion(text);

    public static string ToText(long number) => VersionHelper.intToStrVersion(number);

    public static int GetValue(string[] parts, int index) => VersionHelper.GetValue(parts, index);
}
