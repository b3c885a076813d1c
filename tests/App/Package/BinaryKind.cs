/*
 * Names the format and processor of a program or library from the first bytes of its file, so a
 * package can be checked without running what is in it. Of tries ELF, Windows PE and both Mach-O
 * forms in turn and answers "data" when none fits. It checks lengths before reading; PeSubsystem
 * does not, and needs a head already known to be a PE file that reaches past its subsystem field.
 */
using System.Buffers.Binary;

namespace Canvasbeat.App.Tests.Package;

/// <summary>What kind of program or library a file is, from its header's magic bytes and machine fields.</summary>
public static class BinaryKind
{
    /// <summary>
    /// The values the PE format itself uses in its subsystem field.
    /// </summary>
    public const int WindowProgram = 2;
    public const int ConsoleProgram = 3;

    public static string Of(ReadOnlySpan<byte> head)
    {
        // The machine field takes bytes 18 and 19, hence at least 20.
        if (head.Length >= 20 && head[0] == 0x7F && head[1] == (byte)'E' && head[2] == (byte)'L' && head[3] == (byte)'F')
            return "ELF " + Machine(BinaryPrimitives.ReadUInt16LittleEndian(head[18..]), elf: true);
        if (head.Length >= 64 && head[0] == (byte)'M' && head[1] == (byte)'Z')
        {
            var pe = BinaryPrimitives.ReadInt32LittleEndian(head[60..]);
            // Offset 60 holds where the PE header starts, and the last field read ends 26 bytes
            // after that. With a start of 128, a head shorter than 154 bytes gets this answer too.
            if (pe < 0 || pe + 26 > head.Length || !head.Slice(pe, 4).SequenceEqual("PE\0\0"u8)) return "MZ without a PE header";
            var optional = BinaryPrimitives.ReadUInt16LittleEndian(head[(pe + 24)..]);
            return (optional == 0x20B ? "PE32+ " : "PE32 ") + Machine(BinaryPrimitives.ReadUInt16LittleEndian(head[(pe + 4)..]), elf: false);
        }
        // Read as little-endian, so the file starts with the bytes CF FA ED FE.
        if (head.Length >= 8 && BinaryPrimitives.ReadUInt32LittleEndian(head) == 0xFEEDFACF)
            return "Mach-O " + MachOCpu(BinaryPrimitives.ReadInt32LittleEndian(head[4..]));
        if (head.Length >= 8 && BinaryPrimitives.ReadUInt32BigEndian(head) == 0xCAFEBABE)
        {
            // A universal binary: one slice per architecture, listed after the count.
            var count = BinaryPrimitives.ReadInt32BigEndian(head[4..]);
            var cpus = new List<string>();
            // An entry is 20 bytes and starts with its processor. The list stops at what the head
            // holds: 48 bytes have room for two entries, whatever the count says.
            for (var i = 0; i < Math.Min(count, (head.Length - 8) / 20); i++)
                cpus.Add(MachOCpu(BinaryPrimitives.ReadInt32BigEndian(head[(8 + 20 * i)..])));
            return "Mach-O universal " + string.Join(' ', cpus);
        }
        return "data";
    }

    /// <summary>The subsystem a Windows program asks for: <see cref="WindowProgram"/> or <see cref="ConsoleProgram"/>.</summary>
    public static int PeSubsystem(ReadOnlySpan<byte> head) =>
        BinaryPrimitives.ReadUInt16LittleEndian(head[(BinaryPrimitives.ReadInt32LittleEndian(head[60..]) + 92)..]);

    /// <summary>
    /// ELF and PE number processors differently, so the flag picks the table: x86-64 is 62 in one
    /// and 0x8664 in the other.
    /// </summary>
    private static string Machine(ushort machine, bool elf) => (elf, machine) switch
    {
        (true, 62) or (false, 0x8664) => "x86-64",
        (true, 183) or (false, 0xAA64) => "arm64",
        (false, 0x14C) => "i386",
        _ => $"machine {machine:x}",
    };

    private static string MachOCpu(int cpu) => cpu switch
    {
        0x01000007 => "x86-64",
        0x0100000C => "arm64",
        _ => $"cpu {cpu:x}",
    };
}
