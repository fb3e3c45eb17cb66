using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Throng.Desktop.Window;

/// <summary>
/// Every click of the left button, however short. The window library keeps only the button's state
/// at the last poll, so a press and its release that reach the window between two frames (a
/// touchpad's tap-to-click, a touch screen, a synthetic click) leave no trace. The windowing layer
/// beneath it can keep a press until it is asked for ("sticky" buttons); its two functions are not
/// exported by the native library, so on Linux they are found through the library file's own symbol
/// table and checked against an exported function first. Where that fails, clicks are read as before.
/// </summary>
internal sealed class StickyMouse
{
    private const int StickyMouseButtons = 0x00033003;
    private const int Press = 1;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetInputMode(IntPtr window, int mode, int value);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetMouseButton(IntPtr window, int button);

    private readonly IntPtr _window;
    private readonly GetMouseButton? _getButton;
    private bool _wasDown;

    private StickyMouse(IntPtr window, GetMouseButton? getButton)
    {
        _window = window;
        _getButton = getButton;
    }

    /// <summary>True when short clicks are caught; false when clicks are read from the last poll only.</summary>
    public bool CatchesShortClicks => _getButton is not null;

    /// <summary>Sets the window's buttons sticky when the functions for it can be found.</summary>
    public static StickyMouse Open()
    {
        IntPtr window;
        unsafe { window = (IntPtr)Raylib.GetWindowHandle(); }
        if (window == IntPtr.Zero || !OperatingSystem.IsLinux()) return new StickyMouse(window, null);
        try
        {
            if (!TryFind(out var setMode, out var getButton)) return new StickyMouse(window, null);
            Marshal.GetDelegateForFunctionPointer<SetInputMode>(setMode)(window, StickyMouseButtons, 1);
            return new StickyMouse(window, Marshal.GetDelegateForFunctionPointer<GetMouseButton>(getButton));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or FormatException or OverflowException or IndexOutOfRangeException)
        {
            return new StickyMouse(window, null);
        }
    }

    /// <summary>True once for each press of the left button since the last call (call once a frame, after the window's poll).</summary>
    public bool LeftPressed()
    {
        if (_getButton is null) return Raylib.IsMouseButtonPressed(MouseButton.Left);
        // A press released since the last call still reads as down, once.
        bool down = _getButton(_window, 0) == Press;
        bool pressed = down && !_wasDown;
        _wasDown = down && Raylib.IsMouseButtonDown(MouseButton.Left);
        return pressed;
    }

    private static bool TryFind(out IntPtr setMode, out IntPtr getButton)
    {
        setMode = getButton = IntPtr.Zero;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var handle)) return false;
        if (!NativeLibrary.TryGetExport(handle, "GetKeyPressed", out var exported)) return false;
        if (!MappedLibrary(exported, out var path, out long start)) return false;
        if (!NativeLibrary.TryGetExport(handle, "IsMouseButtonPressed", out var second)) return false;
        var symbols = ElfSymbols.Read(File.ReadAllBytes(path), ["GetKeyPressed", "IsMouseButtonPressed", "glfwSetInputMode", "glfwGetMouseButton"]);
        if (symbols.Count != 4) return false;
        // The library's load base, from the exported function: the other two sit at their offsets from it.
        long baseAddress = exported.ToInt64() - symbols["GetKeyPressed"];
        if (baseAddress > start || baseAddress < 0) return false;
        // A second exported function must sit where the table says, or the table is not the loaded code's.
        if (baseAddress + symbols["IsMouseButtonPressed"] != second.ToInt64()) return false;
        setMode = new IntPtr(baseAddress + symbols["glfwSetInputMode"]);
        getButton = new IntPtr(baseAddress + symbols["glfwGetMouseButton"]);
        return true;
    }

    // The file and the first mapping of the library that holds the given address, from the process's memory map.
    private static bool MappedLibrary(IntPtr address, out string path, out long start)
    {
        path = "";
        start = 0;
        long at = address.ToInt64();
        string? found = null;
        var lines = File.ReadAllLines("/proc/self/maps");
        foreach (var line in lines)
        {
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6) continue;
            var range = parts[0].Split('-');
            long from = long.Parse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            long to = long.Parse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            if (at >= from && at < to) { found = parts[5].Trim(); break; }
        }
        if (found is null || !found.StartsWith('/') || !File.Exists(found)) return false;
        foreach (var line in lines)
        {
            if (!line.EndsWith(found, StringComparison.Ordinal)) continue;
            start = long.Parse(line[..line.IndexOf('-')], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            break;
        }
        path = found;
        return start != 0;
    }

    /// <summary>The values of named symbols in a 64-bit little-endian ELF file's symbol table.</summary>
    private static class ElfSymbols
    {
        public static Dictionary<string, long> Read(byte[] elf, string[] names)
        {
            var found = new Dictionary<string, long>(StringComparer.Ordinal);
            if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[4] != 2 || elf[5] != 1) return found;
            var span = elf.AsSpan();
            long sectionTable = BinaryPrimitives.ReadInt64LittleEndian(span[0x28..]);
            int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
            int count = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
            for (int i = 0; i < count; i++)
            {
                var header = span.Slice(checked((int)(sectionTable + (long)i * entrySize)), 64);
                if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != 2) continue; // a symbol table
                long offset = BinaryPrimitives.ReadInt64LittleEndian(header[0x18..]);
                long size = BinaryPrimitives.ReadInt64LittleEndian(header[0x20..]);
                int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
                var strings = span.Slice(checked((int)(sectionTable + (long)link * entrySize)), 64);
                long stringsAt = BinaryPrimitives.ReadInt64LittleEndian(strings[0x18..]);
                for (long s = offset; s + 24 <= offset + size; s += 24)
                {
                    var symbol = span.Slice(checked((int)s), 24);
                    long nameAt = stringsAt + BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                    int end = span[checked((int)nameAt)..].IndexOf((byte)0);
                    if (end <= 0) continue;
                    var name = System.Text.Encoding.ASCII.GetString(span.Slice((int)nameAt, end));
                    if (Array.IndexOf(names, name) >= 0) found[name] = BinaryPrimitives.ReadInt64LittleEndian(symbol[8..]);
                }
            }
            return found;
        }
    }
}
