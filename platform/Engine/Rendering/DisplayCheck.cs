using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// Tells, before the window library starts, whether a window can be shown at all. The window library ends the process
/// when it finds no display, so on Linux the X display named by DISPLAY is opened here first.
/// </summary>
/// <remarks>
/// The connection is held until the window is open: an X server with no client left resets itself, and a window
/// opened during that reset would find no display.
/// </remarks>
sealed unsafe class DisplayCheck : IDisposable
{
    IntPtr _library;
    IntPtr _connection;
    delegate* unmanaged<IntPtr, int> _close;

    DisplayCheck()
    {
    }

    /// <summary>
    /// A held connection when a window can be shown (nothing to hold off Linux); otherwise null with the reason
    /// ("No display was found ...").
    /// </summary>
    public static DisplayCheck? TryOpen(out string reason)
    {
        reason = "";
        var check = new DisplayCheck();
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return check;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "No display was found (DISPLAY is not set)";
            return null;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out check._library))
        {
            reason = "No display can be used: the X11 library libX11.so.6 is not installed";
            return null;
        }
        var open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(check._library, "XOpenDisplay");
        check._close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(check._library, "XCloseDisplay");
        // The name is the one the window library reads from the same variable.
        byte[] name = [.. System.Text.Encoding.UTF8.GetBytes(display), 0];
        fixed (byte* p = name)
            check._connection = open(p);
        if (check._connection == IntPtr.Zero)
        {
            check.Dispose();
            reason = $"No display was found (cannot connect to the X display \"{display}\")";
            return null;
        }
        return check;
    }

    /// <summary>Closes the held connection.</summary>
    public void Dispose()
    {
        if (_connection != IntPtr.Zero)
            _close(_connection);
        _connection = IntPtr.Zero;
        if (_library != IntPtr.Zero)
            NativeLibrary.Free(_library);
        _library = IntPtr.Zero;
    }
}
