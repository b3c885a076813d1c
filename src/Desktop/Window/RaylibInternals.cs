using System.Globalization;
using System.Runtime.InteropServices;
using ELFSharp.ELF;
using ELFSharp.ELF.Sections;
using Raylib_cs;

namespace Canvasbeat.Desktop.Window;

/// <summary>
/// Finds a function that the raylib library holds but does not export (its window library is linked in),
/// from the symbol table of the very file that is loaded. A packaged raylib is stripped, and its functions'
/// table is kept beside it instead, in NAME.symbols: one "VALUE NAME" line each, the value in hexadecimal.
/// The address is trusted only when the same table also places an exported function exactly where the
/// loader put it; otherwise nothing is returned.
/// </summary>
internal static partial class RaylibInternals
{
    private const string Anchor = "InitWindow";

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public IntPtr FileName;
        public IntPtr FileBase;
        public IntPtr SymbolName;
        public IntPtr SymbolAddress;
    }

    [LibraryImport("libc.so.6", EntryPoint = "dladdr")]
    private static partial int DlAddr(IntPtr address, out DlInfo info);

    /// <summary>The address of <paramref name="name"/> in the loaded raylib, or zero when it cannot be placed safely.</summary>
    public static IntPtr Find(string name)
    {
        if (!OperatingSystem.IsLinux()) return IntPtr.Zero;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return IntPtr.Zero;
        if (!NativeLibrary.TryGetExport(library, Anchor, out var anchor)) return IntPtr.Zero;
        if (DlAddr(anchor, out var info) == 0 || info.FileName == IntPtr.Zero) return IntPtr.Zero;
        var path = Marshal.PtrToStringUTF8(info.FileName);
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return IntPtr.Zero;

        ulong? anchorValue = null, wanted = null;
        void Take(string symbol, ulong value)
        {
            if (symbol == Anchor) anchorValue = value;
            else if (symbol == name) wanted = value;
        }
        if (!ReadSymbolTable(path, Take) && !ReadSymbolList(path + ".symbols", Take)) return IntPtr.Zero;
        if (anchorValue is not { } a || wanted is not { } w) return IntPtr.Zero;
        if ((ulong)info.FileBase + a != (ulong)anchor) return IntPtr.Zero;
        return (IntPtr)((ulong)info.FileBase + w);
    }

    private static bool ReadSymbolTable(string path, Action<string, ulong> take)
    {
        using var elf = ELFReader.Load(path);
        if (elf.Class != Class.Bit64 || !elf.TryGetSection(".symtab", out var section) || section is not SymbolTable<ulong> symbols)
            return false;
        foreach (var symbol in symbols.Entries)
        {
            if (symbol.Type == SymbolType.Function && symbol.PointedSectionIndex != 0) take(symbol.Name, symbol.Value);
        }
        return true;
    }

    private static bool ReadSymbolList(string path, Action<string, ulong> take)
    {
        if (!File.Exists(path)) return false;
        foreach (var line in File.ReadLines(path))
        {
            var parts = line.Split(' ', 2, StringSplitOptions.TrimEntries);
            if (parts.Length == 2 && ulong.TryParse(parts[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var value))
                take(parts[1], value);
        }
        return true;
    }
}
