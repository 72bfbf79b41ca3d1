using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Lightkeep.Desktop;

/// <summary>
/// Every press and release of the left mouse button as the window system delivers it. raylib reads the
/// button's state once a frame, so a press and its release that both arrive while one frame is drawn (a quick
/// click, a touchpad tap, any click while the game draws slowly) leave no trace in it. GLFW, inside raylib,
/// hears each one: this puts a callback of ours in front of raylib's, which notes the edge with the pointer's
/// place at that moment and then hands it on, so raylib sees exactly what it saw before.
/// </summary>
/// <remarks>
/// raylib's own library does not always export GLFW's functions. Where it does (macOS) they are taken by
/// name; on Linux the library's symbol table is read from the very file that was loaded, and trusted only if
/// it places two exported functions exactly where the loader put them. Where neither works (the Windows build
/// has no symbols) <see cref="Install"/> answers false and the button is read once a frame as before.
/// GLFW calls the callback on the main thread while raylib polls its events at the end of a frame, and
/// <see cref="Drain"/> is called on that thread too, so the list needs no lock.
/// </remarks>
public static unsafe class ButtonEvents
{
    private const int LeftButton = 0;
    private const int Release = 0;
    private const int Press = 1;

    private static readonly List<(bool Down, Vector2 At)> Pending = new(8);
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _raylibCallback;

    public static bool Installed { get; private set; }

    /// <summary>Puts the callback in place; call once, on the main thread, after the window is open.</summary>
    public static bool Install()
    {
        if (Installed) return true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return false;
        if (!TryFind(library, "glfwSetMouseButtonCallback", out var setCallback)
            || !TryFind(library, "glfwGetCurrentContext", out var currentContext))
            return false;
        var window = ((delegate* unmanaged[Cdecl]<IntPtr>)currentContext)();
        if (window == IntPtr.Zero) return false;
        var set = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)setCallback;
        delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> ours = &OnButton;
        _raylibCallback = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)set(window, (IntPtr)ours);
        Installed = true;
        return true;
    }

    /// <summary>The left button's edges since the last call, in order, each with the pointer in window pixels.</summary>
    public static IReadOnlyList<(bool Down, Vector2 At)> Drain()
    {
        if (Pending.Count == 0) return [];
        var edges = Pending.ToArray();
        Pending.Clear();
        return edges;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // GLFW has already moved raylib's pointer for every motion event that came before this one
        if (button == LeftButton && action is Press or Release)
            Pending.Add((action == Press, Raylib.GetMousePosition()));
        if (_raylibCallback != null) _raylibCallback(window, button, action, mods);
    }

    private static bool TryFind(IntPtr library, string name, out IntPtr address)
    {
        if (NativeLibrary.TryGetExport(library, name, out address)) return true;
        address = OperatingSystem.IsLinux() ? ElfSymbols.Locate(library, name) : IntPtr.Zero;
        return address != IntPtr.Zero;
    }
}

/// <summary>Finds a function a loaded Linux library has but does not export, through the file's symbol table.</summary>
internal static class ElfSymbols
{
    // two functions raylib exports, to check the table against where the loader put them
    private static readonly string[] Anchors = ["InitWindow", "GetWindowHandle"];

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public IntPtr FileName;
        public IntPtr FileBase;
        public IntPtr SymbolName;
        public IntPtr SymbolAddress;
    }

    [DllImport("libc.so.6", EntryPoint = "dladdr")]
    private static extern int DlAddrLibc(IntPtr address, out DlInfo info);

    // before glibc 2.34 dladdr lived in libdl
    [DllImport("libdl.so.2", EntryPoint = "dladdr")]
    private static extern int DlAddrLibdl(IntPtr address, out DlInfo info);

    private static int DlAddr(IntPtr address, out DlInfo info)
    {
        try { return DlAddrLibc(address, out info); }
        catch (EntryPointNotFoundException) { return DlAddrLibdl(address, out info); }
    }

    /// <summary>The address of <paramref name="name"/> in <paramref name="library"/>, or zero.</summary>
    public static IntPtr Locate(IntPtr library, string name)
    {
        try
        {
            var anchors = Anchors.Select(a => NativeLibrary.TryGetExport(library, a, out var at) ? at : IntPtr.Zero).ToArray();
            if (anchors.Contains(IntPtr.Zero) || DlAddr(anchors[0], out var info) == 0 || info.FileName == IntPtr.Zero) return IntPtr.Zero;
            var path = Marshal.PtrToStringUTF8(info.FileName);
            if (string.IsNullOrEmpty(path)) return IntPtr.Zero;
            var table = Read(File.ReadAllBytes(path), [.. Anchors, name]);
            long loadBase = (long)info.FileBase;
            for (int i = 0; i < Anchors.Length; i++)
                if (!table.TryGetValue(Anchors[i], out var value) || loadBase + value != anchors[i]) return IntPtr.Zero;
            return table.TryGetValue(name, out var found) && found != 0 ? checked((IntPtr)(loadBase + found)) : IntPtr.Zero;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException
            or EntryPointNotFoundException or ArgumentException or OverflowException)
        {
            return IntPtr.Zero;
        }
    }

    /// <summary>The values of the wanted function symbols in a 64-bit little-endian ELF file's symbol table.</summary>
    internal static Dictionary<string, long> Read(ReadOnlySpan<byte> elf, IReadOnlyCollection<string> wanted)
    {
        var found = new Dictionary<string, long>(StringComparer.Ordinal);
        const int SymbolTable = 2, FunctionType = 2, SymbolSize = 24, SectionSize = 64;
        if (elf.Length < 64 || !elf[..4].SequenceEqual("\u007fELF"u8) || elf[4] != 2 || elf[5] != 1) return found;
        long sections = checked((long)U64(elf, 0x28));
        int sectionSize = U16(elf, 0x3A), count = U16(elf, 0x3C);
        if (sectionSize != SectionSize) return found;
        for (int s = 0; s < count; s++)
        {
            var header = elf.Slice(checked((int)(sections + s * SectionSize)), SectionSize);
            if (U32(header, 4) != SymbolTable) continue;
            var symbols = elf.Slice(checked((int)U64(header, 0x18)), checked((int)U64(header, 0x20)));
            var linked = elf.Slice(checked((int)(sections + U32(header, 0x28) * SectionSize)), SectionSize);
            var names = elf.Slice(checked((int)U64(linked, 0x18)), checked((int)U64(linked, 0x20)));
            for (int at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
            {
                var symbol = symbols.Slice(at, SymbolSize);
                if ((symbol[4] & 0xF) != FunctionType) continue;
                var rest = names[checked((int)U32(symbol, 0))..];
                int end = rest.IndexOf((byte)0);
                if (end <= 0) continue;
                var text = System.Text.Encoding.ASCII.GetString(rest[..end]);
                if (wanted.Contains(text)) found[text] = (long)U64(symbol, 8);
            }
        }
        return found;
    }

    private static ushort U16(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(b[at..]);
    private static uint U32(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);
    private static ulong U64(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(b[at..]);
}
