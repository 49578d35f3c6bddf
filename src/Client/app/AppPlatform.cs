using Engine;

namespace Client.App;

/// <summary>
/// The platform branches of the app. The Linux player is the desktop client and takes the Windows player's branch
/// wherever the app names that player; the other desktop kinds keep their own branches.
/// </summary>
internal static class AppPlatform
{
    /// <summary>Android or iPhone.</summary>
    public static bool IsPhone => Application.platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    /// <summary>The Windows player, or the Linux player in its place.</summary>
    public static bool IsWindowsPlayer => Application.platform is RuntimePlatform.WindowsPlayer or RuntimePlatform.LinuxPlayer;

    /// <summary>The Windows editor or the Windows player (or the Linux player in its place).</summary>
    public static bool IsWindowsEditorOrPlayer => Application.platform == RuntimePlatform.WindowsEditor || IsWindowsPlayer;
}
