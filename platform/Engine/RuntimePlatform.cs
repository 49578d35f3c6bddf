namespace Engine;

/// <summary>The kind of system and build the application runs as: a phone, a desktop player or an editor.</summary>
public enum RuntimePlatform
{
    Android,
    IPhonePlayer,
    WindowsEditor,
    WindowsPlayer,
    OSXEditor,
    OSXPlayer,
    LinuxPlayer,
    LinuxEditor,
}
