using System.Text;
using Engine;

namespace Sdk;

/// <summary>
/// The device's own services: a stable id, network reachability, vibration, the clipboard and the location service.
/// On the desktop the id is kept in the storage folder, vibration is counted and does nothing, and the clipboard is
/// the window's (a buffer of the process without a window).
/// </summary>
public static class Device
{
    /// <summary>Name of the file in the storage folder that keeps the device id.</summary>
    public const string IdFile = "device-id";

    private static readonly object s_gate = new();
    private static string? s_id;
    private static int s_vibrations;
    private static ILocationService s_location = new DesktopLocationService();

    /// <summary>
    /// An id of this device that stays the same from run to run: 32 lower-case hexadecimal digits, made once and kept
    /// in the storage folder. When the file cannot be read or written the id still answers (then for this run only),
    /// and the failure is logged.
    /// </summary>
    public static string deviceUniqueIdentifier
    {
        get
        {
            lock (s_gate)
                return s_id ??= LoadOrMakeId();
        }
    }

    /// <summary>How the internet is reached.</summary>
    public static NetworkReachability internetReachability => Application.internetReachability;

    /// <summary>Vibrates once; the desktop has no motor, so it only counts.</summary>
    public static void Vibrate() => Interlocked.Increment(ref s_vibrations);

    /// <summary>The vibrations asked for so far.</summary>
    public static int VibrationCount => Volatile.Read(ref s_vibrations);

    /// <summary>The clipboard's text: the window's clipboard, a buffer of the process without a window.</summary>
    public static string clipboard
    {
        get => GUIUtility.systemCopyBuffer;
        set => GUIUtility.systemCopyBuffer = value ?? "";
    }

    /// <summary>The location service: none on the desktop (off, and every start fails).</summary>
    public static ILocationService location
    {
        get => Volatile.Read(ref s_location);
        set => Volatile.Write(ref s_location, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>Forgets the id read, the vibration count and the location service set.</summary>
    public static void ResetForTests()
    {
        lock (s_gate)
            s_id = null;
        Interlocked.Exchange(ref s_vibrations, 0);
        location = new DesktopLocationService();
    }

    private static string LoadOrMakeId()
    {
        string path = Path.Combine(Application.persistentDataPath, IdFile);
        try
        {
            if (File.Exists(path))
            {
                string kept = File.ReadAllText(path, Encoding.UTF8).Trim();
                if (IsId(kept))
                    return kept;
                EngineLog.LogWarning("The device id file " + path + " does not hold an id; a new id replaces it");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError("The device id file " + path + " could not be read: " + e.Message);
            return NewId();
        }
        string id = NewId();
        try
        {
            AtomicFile.WriteAllBytes(path, Encoding.UTF8.GetBytes(id));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError("The device id file " + path + " could not be written: " + e.Message);
        }
        return id;
    }

    private static string NewId() => Guid.NewGuid().ToString("N");

    private static bool IsId(string text) => text.Length == 32 && text.All(char.IsAsciiHexDigitLower);
}
