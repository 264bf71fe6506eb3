/*
 * Decodes PNG bytes without an imaging library and offers the pixels by position and by colour
 * statistics. Decode walks the chunks, gathers the compressed data, inflates it in one go and then
 * rebuilds the image row by row. Unfilter undoes each row's prediction from the row above, so rows
 * must be handled from top to bottom. Input of an unsupported kind ends in an
 * InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace FuseParty.Tests.Window;

/// <summary>
/// Just enough of a PNG reader to look at the game's screenshots: 8-bit greyscale, RGB and RGBA,
/// not interlaced. Pixels come out as packed 0xRRGGBBAA.
/// </summary>
internal sealed class PngImage
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    private PngImage(int width, int height, uint[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }
    public uint[] Pixels { get; }

    public uint this[int x, int y] => Pixels[(y * Width) + x];

    public int DistinctColors() => new HashSet<uint>(Pixels).Count;

    /// <summary>The share of pixels that have the image's most common colour.</summary>
    public double CommonestColorShare()
    {
        var counts = new Dictionary<uint, int>();
        var best = 0;
        foreach (var p in Pixels)
        {
            counts.TryGetValue(p, out var n);
            counts[p] = ++n;
            best = Math.Max(best, n);
        }
        return Pixels.Length == 0 ? 0 : (double)best / Pixels.Length;
    }

    public static PngImage Load(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature))
        {
            throw new InvalidDataException("Not a PNG file.");
        }
        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        var pos = 8;
        // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum, so 12 bytes
        // is the smallest. A 13-byte IHDR at 8 puts the next chunk at 8 + 12 + 13 = 33.
        while (pos + 12 <= file.Length)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                    height = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                    var depth = data[8];
                    var colorType = data[9];
                    var interlace = data[12];
                    // Samples per pixel; 0 marks a colour type this reader rejects, such as
                    // palette images (type 3).
                    channels = colorType switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => 0 };
                    if (depth != 8 || channels == 0 || interlace != 0)
                    {
                        throw new InvalidDataException($"Unsupported PNG: depth {depth}, colour type {colorType}, interlace {interlace}.");
                    }
                    break;
                case "IDAT":
                    // The IDAT chunks together form one zlib stream and may split it anywhere, so
                    // they are joined before inflating.
                    compressed.Write(data);
                    break;
            }
            // Tested outside the switch, where a break leaves the loop.
            if (type == "IEND")
            {
                break;
            }
            pos += 12 + length;
        }
        if (width <= 0 || height <= 0)
        {
            throw new InvalidDataException("PNG without a header.");
        }
        compressed.Position = 0;
        var stride = width * channels;
        // Each row carries one filter byte before its samples: an RGB image 2 pixels wide has a
        // stride of 6 and takes 7 bytes a row.
        var raw = new byte[(stride + 1) * height];
        using (var inflater = new ZLibStream(compressed, CompressionMode.Decompress))
        {
            // Throws if the stream holds fewer bytes than the header's size calls for.
            inflater.ReadExactly(raw);
        }
        var pixels = new uint[width * height];
        // Starts as zeros, which is what the filters expect above the first row.
        var previous = new byte[stride];
        var current = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            Array.Copy(raw, (y * (stride + 1)) + 1, current, 0, stride);
            Unfilter(filter, current, previous, channels);
            for (var x = 0; x < width; x++)
            {
                var i = x * channels;
                byte r, g, b, a;
                switch (channels)
                {
                    case 1: r = g = b = current[i]; a = 255; break;
                    case 2: r = g = b = current[i]; a = current[i + 1]; break;
                    case 3: r = current[i]; g = current[i + 1]; b = current[i + 2]; a = 255; break;
                    default: r = current[i]; g = current[i + 1]; b = current[i + 2]; a = current[i + 3]; break;
                }
                pixels[(y * width) + x] = ((uint)r << 24) | ((uint)g << 16) | ((uint)b << 8) | a;
            }
            (previous, current) = (current, previous);
        }
        return new PngImage(width, height, pixels);
    }

    /// <summary>
    /// Restores a row in place, from left to right, because the byte one pixel back must already be
    /// restored when it is used. Neighbours outside the image count as 0. The sums are made as int
    /// and cut to a byte, so 250 + 10 gives 4, while the average of 200 and 100 is still 150.
    /// </summary>
    private static void Unfilter(byte filter, byte[] line, byte[] above, int bpp)
    {
        for (var i = 0; i < line.Length; i++)
        {
            int left = i >= bpp ? line[i - bpp] : 0;
            int up = above[i];
            int upLeft = i >= bpp ? above[i - bpp] : 0;
            line[i] = filter switch
            {
                0 => line[i],
                1 => (byte)(line[i] + left),
                2 => (byte)(line[i] + up),
                3 => (byte)(line[i] + ((left + up) >> 1)),
                4 => (byte)(line[i] + Paeth(left, up, upLeft)),
                _ => throw new InvalidDataException($"Unknown PNG filter {filter}."),
            };
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 50, 60, 50 the
    /// estimate is 60, the distances are 10, 0, 10, and b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
