using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Kestrune.Engine.Hosting;

/// <summary>
/// The window's pointer. Raylib only keeps each button's state, so a press and a release inside one frame
/// (a touchpad tap) leave no trace in it: where the window library's own callbacks can be reached, each button
/// change is queued as it arrives; elsewhere the states are compared from frame to frame.
/// </summary>
internal sealed class RaylibPointerInput : IPointerInput
{
    private static readonly (Raylib_cs.MouseButton Raylib, MouseButton Button)[] ButtonMap =
    [
        (Raylib_cs.MouseButton.Left, MouseButton.Left),
        (Raylib_cs.MouseButton.Right, MouseButton.Right),
        (Raylib_cs.MouseButton.Middle, MouseButton.Middle),
        (Raylib_cs.MouseButton.Back, MouseButton.Back),
        (Raylib_cs.MouseButton.Side, MouseButton.Back),
        (Raylib_cs.MouseButton.Forward, MouseButton.Forward),
        (Raylib_cs.MouseButton.Extra, MouseButton.Forward),
    ];

    private readonly bool _queued;

    public RaylibPointerInput()
    {
        _queued = GlfwEvents.TryInstall();
        if (!_queued)
            Log.Info("Mouse buttons are read once a frame here: a press and release inside one frame may be missed");
    }

    /// <summary>Whether button changes are queued as they arrive (not compared from frame to frame).</summary>
    public bool QueuesButtons => _queued;

    public Vector2 Position => RL.GetMousePosition();

    public void TakeButtonEvents(List<PointerButtonEvent> into)
    {
        if (_queued)
        {
            GlfwEvents.TakeButtons(into);
            return;
        }
        var p = Position;
        foreach (var (rb, button) in ButtonMap)
        {
            if (RL.IsMouseButtonPressed(rb))
                into.Add(new PointerButtonEvent(button, true, p));
            if (RL.IsMouseButtonReleased(rb))
                into.Add(new PointerButtonEvent(button, false, p));
        }
    }

    public float TakeWheel() => RL.GetMouseWheelMove();

    internal static MouseButton? MapGlfwButton(int button) => button switch
    {
        0 => MouseButton.Left,
        1 => MouseButton.Right,
        2 => MouseButton.Middle,
        3 or 6 => MouseButton.Back,
        4 or 5 => MouseButton.Forward,
        _ => null,
    };
}

/// <summary>
/// Hooks the window library inside Raylib's native build for the events Raylib folds into states: button changes
/// (queued in order) and expose requests. The library's functions are not exported, so they are found in the
/// file's symbol table; when anything does not match, nothing is hooked and the caller keeps polling.
/// </summary>
internal static unsafe class GlfwEvents
{
    private static readonly List<PointerButtonEvent> s_buttons = new();
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_previousButton;
    private static delegate* unmanaged[Cdecl]<nint, void> s_previousRefresh;
    private static int s_exposed;

    /// <summary>Takes (and clears) whether the window asked to be drawn again since the last call.</summary>
    public static bool TakeExposed() => Interlocked.Exchange(ref s_exposed, 0) != 0;

    public static void TakeButtons(List<PointerButtonEvent> into)
    {
        into.AddRange(s_buttons);
        s_buttons.Clear();
    }

    /// <summary>Hooks the window that is current now (each window of the process is hooked when it opens).</summary>
    public static bool TryInstall()
    {
        try
        {
            if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64)
                return false;
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var lib)
                || !NativeLibrary.TryGetExport(lib, "InitWindow", out var initWindow)
                || dladdr(initWindow, out var info) == 0 || info.FileName == 0 || info.Base == 0)
                return false;
            var path = Marshal.PtrToStringUTF8(info.FileName);
            if (path is null || !File.Exists(path))
                return false;
            var symbols = ElfSymbols.Read(path, ["InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetWindowRefreshCallback"]);
            // The file must be the image that is loaded: its exported function sits where the loader put it.
            if (!symbols.TryGetValue("InitWindow", out var initValue) || info.Base + (nint)initValue != initWindow
                || !symbols.TryGetValue("glfwGetCurrentContext", out var current)
                || !symbols.TryGetValue("glfwSetMouseButtonCallback", out var setButton)
                || !symbols.TryGetValue("glfwSetWindowRefreshCallback", out var setRefresh))
                return false;
            var getCurrent = (delegate* unmanaged[Cdecl]<nint>)(info.Base + (nint)current);
            var window = getCurrent();
            if (window == 0)
                return false;
            var setButtonFn = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)(info.Base + (nint)setButton);
            var setRefreshFn = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, void>, delegate* unmanaged[Cdecl]<nint, void>>)(info.Base + (nint)setRefresh);
            // Hooking a window twice must not make the hook call itself.
            delegate* unmanaged[Cdecl]<nint, int, int, int, void> onButton = &OnButton;
            delegate* unmanaged[Cdecl]<nint, void> onRefresh = &OnRefresh;
            var previousButton = setButtonFn(window, onButton);
            if ((nint)previousButton != (nint)onButton)
                s_previousButton = previousButton;
            var previousRefresh = setRefreshFn(window, onRefresh);
            if ((nint)previousRefresh != (nint)onRefresh)
                s_previousRefresh = previousRefresh;
            s_buttons.Clear();
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or EntryPointNotFoundException or DllNotFoundException)
        {
            Log.Info($"Window events are polled: {ex.Message}");
            return false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        try
        {
            // Raylib's own handler keeps its button states (and the pointer position is already its latest).
            if (s_previousButton != null)
                s_previousButton(window, button, action, mods);
            if (RaylibPointerInput.MapGlfwButton(button) is { } b && action is 0 or 1)
                s_buttons.Add(new PointerButtonEvent(b, action == 1, RL.GetMousePosition()));
        }
        catch
        {
            // Nothing may unwind into native code.
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRefresh(nint window)
    {
        try
        {
            if (s_previousRefresh != null)
                s_previousRefresh(window);
            Interlocked.Exchange(ref s_exposed, 1);
        }
        catch
        {
            // Nothing may unwind into native code.
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint Base;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int dladdr(nint address, out DlInfo info);
}

/// <summary>Reads symbol values from the static symbol table of a 64-bit little-endian ELF file.</summary>
internal static class ElfSymbols
{
    private const uint SymbolTableType = 2;

    public static Dictionary<string, ulong> Read(string path, IReadOnlyCollection<string> names)
    {
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var bytes = File.ReadAllBytes(path);
        var span = bytes.AsSpan();
        if (bytes.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2 || span[5] != 1)
            throw new InvalidDataException($"{path} is not a 64-bit little-endian ELF file.");
        var sectionOffset = checked((int)BitConverter.ToUInt64(bytes, 0x28));
        int entrySize = BitConverter.ToUInt16(bytes, 0x3A);
        int count = BitConverter.ToUInt16(bytes, 0x3C);
        if (entrySize < 64 || sectionOffset <= 0 || (long)sectionOffset + (long)entrySize * count > bytes.Length)
            throw new InvalidDataException($"{path} has no readable section table.");
        for (var s = 0; s < count; s++)
        {
            var header = sectionOffset + s * entrySize;
            if (BitConverter.ToUInt32(bytes, header + 4) != SymbolTableType)
                continue;
            var offset = checked((int)BitConverter.ToUInt64(bytes, header + 0x18));
            var size = checked((int)BitConverter.ToUInt64(bytes, header + 0x20));
            var link = (int)BitConverter.ToUInt32(bytes, header + 0x28);
            var symbolSize = checked((int)BitConverter.ToUInt64(bytes, header + 0x38));
            if (link >= count || symbolSize < 24 || (long)offset + size > bytes.Length)
                throw new InvalidDataException($"{path} has a damaged symbol table.");
            var strings = sectionOffset + link * entrySize;
            var stringOffset = checked((int)BitConverter.ToUInt64(bytes, strings + 0x18));
            var stringSize = checked((int)BitConverter.ToUInt64(bytes, strings + 0x20));
            if ((long)stringOffset + stringSize > bytes.Length)
                throw new InvalidDataException($"{path} has a damaged string table.");
            var table = span.Slice(stringOffset, stringSize);
            for (var p = offset; p + symbolSize <= offset + size; p += symbolSize)
            {
                var nameIndex = (int)BitConverter.ToUInt32(bytes, p);
                if (nameIndex <= 0 || nameIndex >= table.Length)
                    continue;
                var rest = table[nameIndex..];
                var end = rest.IndexOf((byte)0);
                if (end <= 0)
                    continue;
                var name = System.Text.Encoding.ASCII.GetString(rest[..end]);
                if (wanted.Contains(name) && !found.ContainsKey(name))
                    found[name] = BitConverter.ToUInt64(bytes, p + 8);
            }
        }
        return found;
    }
}
