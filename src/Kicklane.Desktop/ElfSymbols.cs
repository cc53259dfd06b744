using System.Buffers.Binary;
using System.Text;

namespace Kicklane.Desktop;

/// <summary>
/// Reads the full symbol table of a 64-bit little-endian ELF library, which names its hidden functions too, not only
/// the ones it exports. Offsets are from the library's load base.
/// </summary>
internal static class ElfSymbols
{
    private const uint SymbolTableSection = 2;
    private const int FunctionSymbol = 2;
    private const int SymbolSize = 24;
    private const byte Class64 = 2;
    private const byte LittleEndian = 1;

    private static ReadOnlySpan<byte> Magic => [0x7F, (byte)'E', (byte)'L', (byte)'F'];

    /// <summary>The offsets of those of the named functions the file's symbol table holds; empty for a file that is no such library.</summary>
    public static Dictionary<string, ulong> FindFunctions(string path, IReadOnlySet<string> names)
    {
        var found = new Dictionary<string, ulong>();
        ReadOnlySpan<byte> file = File.ReadAllBytes(path);
        if (file.Length < 64 || !file.StartsWith(Magic) || file[4] != Class64 || file[5] != LittleEndian)
            return found;
        var sectionTable = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]));
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
        for (var i = 0; i < sectionCount; i++)
        {
            var section = file.Slice(sectionTable + i * sectionSize, sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTableSection)
                continue;
            var symbols = Contents(file, section);
            var linked = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            var strings = Contents(file, file.Slice(sectionTable + linked * sectionSize, sectionSize));
            for (var at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
            {
                var symbol = symbols.Slice(at, SymbolSize);
                if ((symbol[4] & 0xF) != FunctionSymbol)
                    continue;
                var name = NameAt(strings, (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol));
                if (names.Contains(name))
                    found[name] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            }
        }
        return found;
    }

    private static ReadOnlySpan<byte> Contents(ReadOnlySpan<byte> file, ReadOnlySpan<byte> section) =>
        file.Slice(checked((int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..])),
            checked((int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..])));

    private static string NameAt(ReadOnlySpan<byte> strings, int offset)
    {
        var rest = strings[offset..];
        var end = rest.IndexOf((byte)0);
        return Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
    }
}
