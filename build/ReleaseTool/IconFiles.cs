using System.Buffers.Binary;

namespace FuseParty.ReleaseTool;

/// <summary>
/// The icon containers of macOS (.icns) and Windows (.ico), filled with the PNG pictures the game
/// painted itself ("N.png" for N pixels square); both formats hold PNG data as it is.
/// </summary>
internal static class IconFiles
{
    // Each .icns entry type stands for one size of PNG.
    private static readonly (string Type, int Size)[] IcnsEntries =
        [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512)];

    // A .ico entry stores its size in one byte, 0 meaning 256: nothing larger fits.
    private static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    public static void WriteIcns(string icons, string output)
    {
        var entries = IcnsEntries.Select(e => (e.Type, Data: Png(icons, e.Size))).ToList();
        var total = 8 + entries.Sum(e => 8 + e.Data.Length);
        using var file = File.Create(output);
        WriteTag(file, "icns");
        WriteBigEndian(file, total);
        foreach (var (type, data) in entries)
        {
            WriteTag(file, type);
            WriteBigEndian(file, 8 + data.Length);
            file.Write(data);
        }
    }

    public static void WriteIco(string icons, string output)
    {
        var pictures = IcoSizes.Select(s => (Size: s, Data: Png(icons, s))).ToList();
        using var file = File.Create(output);
        Span<byte> header = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(header[2..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], (ushort)pictures.Count);
        file.Write(header);
        var offset = 6 + (16 * pictures.Count);
        Span<byte> entry = stackalloc byte[16];
        foreach (var (size, data) in pictures)
        {
            entry.Clear();
            entry[0] = (byte)(size % 256);
            entry[1] = (byte)(size % 256);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], data.Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            file.Write(entry);
            offset += data.Length;
        }
        foreach (var (_, data) in pictures)
        {
            file.Write(data);
        }
    }

    private static byte[] Png(string icons, int size)
    {
        var path = Path.Combine(icons, $"{size}.png");
        return File.Exists(path) ? File.ReadAllBytes(path) : throw new ReleaseInputException($"the icon {path} is missing: paint the icons first (FuseParty --export-icons)");
    }

    private static void WriteTag(Stream stream, string tag)
    {
        foreach (var c in tag)
        {
            stream.WriteByte((byte)c);
        }
    }

    private static void WriteBigEndian(Stream stream, int value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(bytes, value);
        stream.Write(bytes);
    }
}
