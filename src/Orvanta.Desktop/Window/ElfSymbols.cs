using System.Buffers.Binary;
using System.Text;

namespace Orvanta.Desktop.Window;

/// <summary>
/// Reads the addresses of named functions from the full symbol table of a 64-bit little-endian
/// ELF library, the table a library that was not stripped keeps besides its exports. Anything
/// else (another format, a stripped or damaged file) gives no symbols rather than an error.
/// </summary>
public static class ElfSymbols
{
    private const int SectionSymbolTable = 2;
    private const int SymbolTypeFunction = 2;
    private const int SymbolSize = 24;
    private const int SectionHeaderSize = 64;

    /// <summary>
    /// The address, relative to where the library is loaded, of each function in
    /// <paramref name="names"/> that the file at <paramref name="path"/> defines; names it lacks are left out.
    /// </summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return found;
        }
        try
        {
            Read(file, names, found);
        }
        catch (ArgumentOutOfRangeException)
        {
            // An offset past the end of the file: a damaged library, read as one without symbols.
            found.Clear();
        }
        return found;
    }

    private static void Read(ReadOnlySpan<byte> file, IReadOnlyCollection<string> names, Dictionary<string, ulong> found)
    {
        // ELF magic, 64-bit class, little-endian data.
        if (file.Length < 64 || file[0] != 0x7F || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F' || file[4] != 2 || file[5] != 1)
        {
            return;
        }
        var sectionTable = (int)BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]);
        var sectionEntrySize = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
        if (sectionEntrySize != SectionHeaderSize)
        {
            return;
        }
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        for (var i = 0; i < sectionCount; i++)
        {
            var header = file.Slice(sectionTable + (i * SectionHeaderSize), SectionHeaderSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SectionSymbolTable)
            {
                continue;
            }
            var symbols = file.Slice((int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]), (int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]));
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var stringHeader = file.Slice(sectionTable + (link * SectionHeaderSize), SectionHeaderSize);
            var strings = file.Slice((int)BinaryPrimitives.ReadUInt64LittleEndian(stringHeader[0x18..]), (int)BinaryPrimitives.ReadUInt64LittleEndian(stringHeader[0x20..]));
            for (var at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
            {
                var symbol = symbols.Slice(at, SymbolSize);
                var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if ((symbol[4] & 0xF) != SymbolTypeFunction || value == 0)
                {
                    continue;
                }
                var name = strings[(int)BinaryPrimitives.ReadUInt32LittleEndian(symbol)..];
                var end = name.IndexOf((byte)0);
                var text = Encoding.ASCII.GetString(end < 0 ? name : name[..end]);
                if (wanted.Contains(text))
                {
                    found[text] = value;
                }
            }
        }
    }
}
