using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Rendering;

/// <summary>
/// Sees every mouse button, wheel and pointer-move event of the Raylib window as the window library delivers it, in
/// order, so that a press and its release (or several wheel notches) that arrive between two frames are all kept.
/// </summary>
/// <remarks>
/// Raylib keeps only the state at the end of each event poll: a button pressed and released within one poll reads as
/// never pressed, and of several wheel notches only the last is kept. Raylib exports no hook for the events, but its
/// Linux build carries the window library's functions in its symbol table: the hook finds the window library's
/// "current context" and "set callback" functions there, installs its own callbacks, and passes every event on to the
/// callbacks Raylib had installed, so Raylib's own state is unchanged. Where the functions cannot be found (another
/// platform, a stripped build) <see cref="TryInstall"/> answers false and the window reads Raylib's state as before.
/// </remarks>
internal static unsafe class WindowEventHook
{
    /// <summary>What the window library reported, in the window's pixels with rows from the top.</summary>
    internal readonly record struct Raw(InputEventKind Kind, double X, double Y, int Button, bool Down);

    // Read once a frame; the cap only matters if a window is left open without its events being read.
    const int MaxEvents = 4096;

    static readonly List<Raw> s_events = new(32);
    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_nextButton;
    static delegate* unmanaged[Cdecl]<nint, double, double, void> s_nextScroll;
    static delegate* unmanaged[Cdecl]<nint, double, double, void> s_nextCursor;
    static nint s_window;

    /// <summary>True while the callbacks are installed on the open window.</summary>
    internal static bool Installed => s_window != 0;

    /// <summary>
    /// Where the window library's event functions are: its file and their symbol values, or why they cannot be found.
    /// </summary>
    internal sealed record Functions(string Path, Dictionary<string, ulong>? Symbols, string Reason);

    /// <summary>
    /// Reads the loaded window library's symbol table for the event functions. It touches no window, so it may run on
    /// another thread while the window opens (the file is a few megabytes).
    /// </summary>
    internal static Functions FindFunctions()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64)
            return new Functions("", null, "events are read from the window's state on this platform");
        try
        {
            string? path = LoadedLibraryPath("libraylib.so");
            if (path is null)
                return new Functions("", null, "the window library is not loaded");
            Dictionary<string, ulong> symbols = ElfFunctionSymbols(File.ReadAllBytes(path),
                ["InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetScrollCallback", "glfwSetCursorPosCallback"]);
            return symbols.Count < 5
                ? new Functions(path, null, "the window library's event functions are not in its symbol table")
                : new Functions(path, symbols, "");
        }
        catch (Exception e) when (IsLookupFailure(e))
        {
            return new Functions("", null, e.Message);
        }
    }

    static bool IsLookupFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException or ArgumentException;

    /// <summary>
    /// Installs the callbacks on the window whose context is current (call it right after the window opened);
    /// false, with the reason, when the window library's functions cannot be found.
    /// </summary>
    internal static bool TryInstall(out string reason) => TryInstall(FindFunctions(), out reason);

    /// <summary>As <see cref="TryInstall(out string)"/>, with the functions already looked up.</summary>
    internal static bool TryInstall(Functions functions, out string reason)
    {
        reason = "";
        if (Installed)
            return true;
        if (functions.Symbols is not { } symbols)
        {
            reason = functions.Reason;
            return false;
        }
        try
        {
            nint exported = NativeLibrary.GetExport(NativeLibrary.Load(functions.Path), "InitWindow");
            nint load = exported - (nint)symbols["InitWindow"];
            var current = (delegate* unmanaged[Cdecl]<nint>)(load + (nint)symbols["glfwGetCurrentContext"]);
            nint window = current();
            if (window == 0)
            {
                reason = "no window is open";
                return false;
            }
            var setButton = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(load + (nint)symbols["glfwSetMouseButtonCallback"]);
            var setScroll = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(load + (nint)symbols["glfwSetScrollCallback"]);
            var setCursor = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(load + (nint)symbols["glfwSetCursorPosCallback"]);
            s_nextButton = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)setButton(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
            s_nextScroll = (delegate* unmanaged[Cdecl]<nint, double, double, void>)setScroll(window, (nint)(delegate* unmanaged[Cdecl]<nint, double, double, void>)&OnScroll);
            s_nextCursor = (delegate* unmanaged[Cdecl]<nint, double, double, void>)setCursor(window, (nint)(delegate* unmanaged[Cdecl]<nint, double, double, void>)&OnCursor);
            s_window = window;
            s_events.Clear();
            return true;
        }
        catch (Exception e) when (IsLookupFailure(e))
        {
            reason = e.Message;
            return false;
        }
    }

    /// <summary>Forgets the window when it closes (the window library drops its callbacks with it).</summary>
    internal static void Uninstall()
    {
        s_window = 0;
        s_nextButton = null;
        s_nextScroll = null;
        s_nextCursor = null;
        s_events.Clear();
    }

    /// <summary>Moves the events seen since the last call into <paramref name="into"/>, oldest first.</summary>
    internal static void Drain(List<Raw> into)
    {
        into.AddRange(s_events);
        s_events.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnButton(nint window, int button, int action, int mods)
    {
        // action: 1 press, 0 release (buttons do not repeat).
        if (window == s_window && s_events.Count < MaxEvents)
            s_events.Add(new Raw(InputEventKind.MouseButton, 0, 0, button, action != 0));
        if (s_nextButton != null)
            s_nextButton(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnScroll(nint window, double x, double y)
    {
        if (window == s_window && s_events.Count < MaxEvents)
            s_events.Add(new Raw(InputEventKind.Scroll, x, y, 0, false));
        if (s_nextScroll != null)
            s_nextScroll(window, x, y);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnCursor(nint window, double x, double y)
    {
        if (window == s_window && s_events.Count < MaxEvents)
            s_events.Add(new Raw(InputEventKind.MouseMove, x, y, 0, false));
        if (s_nextCursor != null)
            s_nextCursor(window, x, y);
    }

    /// <summary>The file of a loaded library whose file name starts with <paramref name="name"/>, from the process's maps.</summary>
    static string? LoadedLibraryPath(string name)
    {
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0)
                continue;
            string path = line[slash..];
            if (Path.GetFileName(path).StartsWith(name, StringComparison.Ordinal) && File.Exists(path))
                return path;
        }
        return null;
    }

    /// <summary>
    /// The values (offsets from the load address) of the named function symbols in a 64-bit little-endian ELF file's
    /// symbol table; names not found are missing from the answer. Throws <see cref="InvalidDataException"/> on a file
    /// that is not such an ELF file.
    /// </summary>
    internal static Dictionary<string, ulong> ElfFunctionSymbols(byte[] elf, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        var span = elf.AsSpan();
        ulong sectionTable = Read64(span, 0x28);
        int entrySize = Read16(span, 0x3A), count = Read16(span, 0x3C);
        if (entrySize < 64 || sectionTable > (ulong)elf.Length || (ulong)entrySize * (ulong)count > (ulong)elf.Length - sectionTable)
            throw new InvalidDataException("the section table lies outside the file");
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        for (int s = 0; s < count; s++)
        {
            int header = (int)sectionTable + s * entrySize;
            if (Read32(span, header + 4) != 2) // SHT_SYMTAB
                continue;
            (int symbols, int symbolsSize) = Section(span, header);
            int link = (int)Read32(span, header + 0x28);
            if (link >= count)
                throw new InvalidDataException("the symbol table names no string table");
            (int strings, int stringsSize) = Section(span, (int)sectionTable + link * entrySize);
            for (int at = symbols; at + 24 <= symbols + symbolsSize; at += 24)
            {
                uint nameOffset = Read32(span, at);
                byte info = elf[at + 4];
                ulong value = Read64(span, at + 8);
                if ((info & 0xF) != 2 || value == 0 || nameOffset >= stringsSize) // STT_FUNC, defined
                    continue;
                int start = strings + (int)nameOffset;
                int end = Array.IndexOf(elf, (byte)0, start, strings + stringsSize - start);
                if (end < 0)
                    continue;
                string name = Encoding.ASCII.GetString(elf, start, end - start);
                if (wanted.Contains(name))
                    found.TryAdd(name, value);
            }
        }
        return found;
    }

    static (int Offset, int Size) Section(ReadOnlySpan<byte> elf, int header)
    {
        ulong offset = Read64(elf, header + 0x18), size = Read64(elf, header + 0x20);
        if (offset > (ulong)elf.Length || size > (ulong)elf.Length - offset)
            throw new InvalidDataException("a section lies outside the file");
        return ((int)offset, (int)size);
    }

    static ushort Read16(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(b[at..]);

    static uint Read32(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);

    static ulong Read64(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(b[at..]);
}
