/*
 * Encodes pictures wholly in memory and returns each file as a new byte array. Ico and Icns both
 * run every image through Png before writing anything, because their headers state byte lengths
 * and offsets that are known only after compression. Png in turn builds its file from Chunk calls,
 * each sealed with Crc32. Byte order differs by format: PNG and .icns are big-endian, .ico is
 * little-endian.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Whirlblade.Engine;

/// <summary>
/// Images as files: PNG (8-bit RGBA), and the icon containers built of PNGs: Windows' .ico and
/// macOS' .icns. The same pixels give the same bytes, so an icon made at packaging time is
/// reproducible.
/// </summary>
public static class ImageFiles
{
    public static ReadOnlySpan<byte> PngSignature => [137, 80, 78, 71, 13, 10, 26, 10];

    public static byte[] Png(ImageData image)
    {
        using var raw = new MemoryStream();
        // The stream is disposed before raw is read, because disposing writes the last compressed
        // data and the checksum; reading raw sooner would give a truncated IDAT.
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            int stride = image.Width * 4;
            for (int y = 0; y < image.Height; y++)
            {
                // PNG expects a filter byte before each row, so the data to compress is Height *
                // (stride + 1) bytes.
                z.WriteByte(0); // filter: none
                z.Write(image.Rgba, y * stride, stride);
            }
        }
        using var png = new MemoryStream();
        png.Write(PngSignature);
        // Bytes 10 to 12 stay zero: standard compression, standard filtering, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)image.Width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)image.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>A Windows icon holding one PNG per image (square, 1 to 256 pixels; Windows Vista on reads PNG entries).</summary>
    public static byte[] Ico(IReadOnlyList<ImageData> images)
    {
        if (images.Count == 0) throw new ArgumentException("an icon needs at least one image", nameof(images));
        // ToList encodes each image once, here; left lazy, the query would compress again on every
        // pass. A bad size also throws before any output is built.
        var pngs = images.Select(i =>
        {
            if (i.Width != i.Height || i.Width > 256)
                throw new ArgumentException($"an .ico image is square and at most 256 pixels, not {i.Width}x{i.Height}", nameof(images));
            return Png(i);
        }).ToList();
        using var ms = new MemoryStream();
        Span<byte> head = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(head[2..], 1); // type: icon
        BinaryPrimitives.WriteUInt16LittleEndian(head[4..], (ushort)images.Count);
        ms.Write(head);
        // The pictures follow the 6-byte header and all 16-byte entries, so with two images the
        // first starts at 6 + 32 = 38 and the second at 38 plus the first PNG's length.
        int offset = 6 + 16 * images.Count;
        Span<byte> entry = stackalloc byte[16];
        for (int i = 0; i < images.Count; i++)
        {
            // The buffer is reused for each entry; bytes 2 and 3 (palette size and reserved) are
            // not set below and must be zero.
            entry.Clear();
            entry[0] = (byte)(images[i].Width % 256); // 0 means 256
            entry[1] = (byte)(images[i].Height % 256);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)pngs[i].Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            ms.Write(entry);
            offset += pngs[i].Length;
        }
        foreach (var png in pngs) ms.Write(png);
        return ms.ToArray();
    }

    /// <summary>
    /// A macOS icon: each image as a PNG under its four-letter type (icp4 16, icp5 32, icp6 64,
    /// ic07 128, ic08 256, ic09 512, ic10 1024 pixels).
    /// </summary>
    public static byte[] Icns(IReadOnlyList<(string type, ImageData image)> entries)
    {
        if (entries.Count == 0) throw new ArgumentException("an icon needs at least one image", nameof(entries));
        // The check guarantees exactly four bytes per type, which the length sums below rely on.
        // Image size is not compared with the type, so the caller must pair them correctly.
        var parts = entries.Select(e =>
        {
            if (e.type.Length != 4 || !Ascii.IsValid(e.type))
                throw new ArgumentException($"an .icns type is four ASCII letters, not '{e.type}'", nameof(entries));
            return (type: Encoding.ASCII.GetBytes(e.type), png: Png(e.image));
        }).ToList();
        using var ms = new MemoryStream();
        Span<byte> word = stackalloc byte[4];
        ms.Write("icns"u8);
        // Lengths in this format include their own 8-byte header: PNGs of 100 and 300 bytes give 8
        // + 108 + 308 = 424.
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)(8 + parts.Sum(p => 8 + p.png.Length)));
        ms.Write(word);
        foreach (var (type, png) in parts)
        {
            ms.Write(type);
            BinaryPrimitives.WriteUInt32BigEndian(word, (uint)(8 + png.Length));
            ms.Write(word);
            ms.Write(png);
        }
        return ms.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the CRC covers type and data, which is why the two
    /// are joined in one array first. The type must be four ASCII letters.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)data.Length);
        s.Write(word);
        var typed = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        s.Write(word);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Runs one byte value through eight steps of the bit-reversed CRC polynomial. For n =
            // 128, seven shifts leave 1, and the eighth step gives 0xedb88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xedb88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>The CRC-32 of PNG chunks (and zip, gzip).</summary>
    public static uint Crc32(ReadOnlySpan<byte> data)
    {
        // Starting from all ones makes leading zero bytes count; with the final inversion, empty
        // input gives 0.
        uint c = 0xffffffff;
        foreach (var d in data) c = CrcTable[(c ^ d) & 0xff] ^ (c >> 8);
        return ~c;
    }
}
