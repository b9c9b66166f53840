using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Vantor.Desktop.Ui;

/// <summary>
/// Catches a left click whose press and release both land between two frames (an instant synthetic click, a
/// touchpad tap). raylib keeps only the button state at the end of each frame's event poll, so such a click
/// leaves no trace there. GLFW, which raylib is built on, can hold a press until it is read ("sticky mouse
/// buttons"); its functions are inside the raylib library but not exported, so they are found through the
/// library's symbol table. Where that fails (a stripped or foreign build) only the per-frame state is seen.
/// </summary>
internal sealed unsafe class MouseClickLatch
{
    private const int GlfwStickyMouseButtons = 0x00033003;
    private const int GlfwPress = 1;
    private const int GlfwMouseButtonLeft = 0;

    private readonly nint window;
    private readonly delegate* unmanaged<nint, int, int> getMouseButton;

    private MouseClickLatch(nint window, delegate* unmanaged<nint, int, int> getMouseButton)
    {
        this.window = window;
        this.getMouseButton = getMouseButton;
    }

    /// <summary>The latch on raylib's open window, or null (with the reason) when GLFW cannot be reached.</summary>
    public static MouseClickLatch? TryOpen(out string? reason)
    {
        reason = null;
        try
        {
            string? path = LoadedRaylibPath();
            nint window = (nint)Raylib.GetWindowHandle();
            if (path is null || window == 0)
            {
                reason = "the raylib library or its window was not found";
                return null;
            }
            Dictionary<string, ulong> symbols = ElfSymbols.Read(path, "IsMouseButtonDown", "glfwSetInputMode", "glfwGetMouseButton");
            nint library = NativeLibrary.Load(path);
            if (symbols.Count < 3 || !NativeLibrary.TryGetExport(library, "IsMouseButtonDown", out nint exported))
            {
                reason = "GLFW's mouse functions are not in raylib's symbol table";
                return null;
            }
            // The exported function tells where the library was loaded; the local ones sit at the same offset from it.
            nint bias = exported - (nint)symbols["IsMouseButtonDown"];
            var setInputMode = (delegate* unmanaged<nint, int, int, void>)(bias + (nint)symbols["glfwSetInputMode"]);
            var getMouseButton = (delegate* unmanaged<nint, int, int>)(bias + (nint)symbols["glfwGetMouseButton"]);
            setInputMode(window, GlfwStickyMouseButtons, 1);
            return new MouseClickLatch(window, getMouseButton);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or BadImageFormatException or FormatException)
        {
            reason = e.Message;
            return null;
        }
    }

    /// <summary>True when the left button is down now or went down since the last call; call once per frame.</summary>
    public bool LeftPressedSinceLastCall() => getMouseButton(window, GlfwMouseButtonLeft) == GlfwPress;

    private static string? LoadedRaylibPath()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash >= 0 && line.EndsWith("/libraylib.so", StringComparison.Ordinal))
            {
                return line[slash..];
            }
        }
        return null;
    }

    /// <summary>Values of named symbols in an ELF64 little-endian file's full symbol table (.symtab).</summary>
    internal static class ElfSymbols
    {
        private const int SymbolTable = 2;

        public static Dictionary<string, ulong> Read(string path, params string[] names)
        {
            byte[] file = File.ReadAllBytes(path);
            ReadOnlySpan<byte> elf = file;
            if (elf.Length < 64 || !elf[..4].SequenceEqual("\u007fELF"u8) || elf[4] != 2 || elf[5] != 1)
            {
                throw new FormatException($"'{path}' is not a 64-bit little-endian ELF file.");
            }
            long sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
            int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
            int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
            var wanted = new HashSet<string>(names, StringComparer.Ordinal);
            var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
            for (int s = 0; s < sectionCount; s++)
            {
                ReadOnlySpan<byte> section = Slice(elf, sectionsAt + ((long)s * sectionSize), 64);
                if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTable)
                {
                    continue;
                }
                ReadOnlySpan<byte> symbols = Slice(elf, (long)BinaryPrimitives.ReadUInt64LittleEndian(section[24..]),
                    (long)BinaryPrimitives.ReadUInt64LittleEndian(section[32..]));
                int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[40..]);
                ReadOnlySpan<byte> strings = Slice(elf, sectionsAt + ((long)link * sectionSize), 64);
                ReadOnlySpan<byte> text = Slice(elf, (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[24..]),
                    (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[32..]));
                for (int at = 0; at + 24 <= symbols.Length; at += 24)
                {
                    int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbols[at..]);
                    ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbols[(at + 8)..]);
                    if (value == 0 || nameAt >= text.Length)
                    {
                        continue;
                    }
                    ReadOnlySpan<byte> rest = text[nameAt..];
                    int end = rest.IndexOf((byte)0);
                    string name = Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
                    if (wanted.Contains(name))
                    {
                        found[name] = value;
                    }
                }
            }
            return found;
        }

        private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> file, long offset, long length) =>
            offset >= 0 && length >= 0 && offset + length <= file.Length
                ? file.Slice((int)offset, (int)length)
                : throw new FormatException("An ELF section lies outside the file.");
    }
}
