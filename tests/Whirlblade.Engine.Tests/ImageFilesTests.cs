/*
 * Checks the image encoders by parsing their output with a small reader written here. Picture
 * makes a repeatable test image, and ReadPng checks a PNG's structure while unpacking its pixels.
 * The .ico and .icns tests walk the container's size and offset fields to each embedded PNG and
 * hand that slice to ReadPng, so a wrong field fails there or in the closing length checks. The
 * last test lists the inputs the encoders must reject.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Whirlblade.Engine.Tests;

/// <summary>The PNG, .ico and .icns files the packages' icons are written as, read back the way a system reads them.</summary>
public sealed class ImageFilesTests
{
    /// <summary>
    /// Each pixel depends only on its position, so two calls with one size give equal images.
    /// Values wrap at a byte: x = 37 gives red 259, stored as 3. Transparent pixels keep their
    /// colour, as at (1, 2) with 7, 26, 3 and alpha 0, so an encoder that drops hidden colour
    /// fails.
    /// </summary>
    private static ImageData Picture(int w, int h)
    {
        var img = new ImageData(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) img.SetPixel(x, y, (byte)(x * 7), (byte)(y * 13), (byte)(x ^ y), (byte)((x + y) % 3 == 0 ? 0 : 255));
        return img;
    }

    /// <summary>Reads a PNG's chunks (checking each CRC by the bitwise definition) into its size and pixels.</summary>
    private static (int w, int h, byte[] rgba) ReadPng(ReadOnlySpan<byte> png)
    {
        Assert.True(png[..8].SequenceEqual(ImageFiles.PngSignature));
        int at = 8, w = 0, h = 0;
        var idat = new MemoryStream();
        var types = new List<string>();
        while (at < png.Length)
        {
            int len = (int)BinaryPrimitives.ReadUInt32BigEndian(png[at..]);
            // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte CRC. The length
            // counts the data only, but the CRC covers type and data, hence the slice of 4 + len.
            var typed = png.Slice(at + 4, 4 + len);
            uint c = 0xffffffff;
            foreach (var b in typed)
            {
                c ^= b;
                // The negated low bit is all ones when that bit is 1 and zero otherwise, so the
                // polynomial is applied only when a 1 is shifted out.
                for (int k = 0; k < 8; k++) c = (c >> 1) ^ (0xedb88320 & (uint)-(int)(c & 1));
            }
            Assert.Equal(~c, BinaryPrimitives.ReadUInt32BigEndian(png[(at + 8 + len)..]));
            string type = Encoding.ASCII.GetString(typed[..4]);
            types.Add(type);
            var data = typed[4..];
            if (type == "IHDR")
            {
                w = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                h = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, data[8..].ToArray()); // 8-bit RGBA, no interlace
            }
            if (type == "IDAT") idat.Write(data);
            // Length, type and CRC add 12 bytes to the data; an empty IEND therefore advances by
            // exactly 12.
            at += 12 + len;
        }
        // Exactly one chunk of each type is accepted, so an encoder that split its data over
        // several IDAT chunks or added metadata would fail here.
        Assert.Equal(["IHDR", "IDAT", "IEND"], types);
        using var z = new ZLibStream(new MemoryStream(idat.ToArray()), CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        // Every row has one filter byte before its pixels: 37 by 5 gives 5 * (1 + 148) = 745
        // bytes.
        Assert.Equal(h * (1 + w * 4), rows.Length);
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            Assert.Equal(0, rows[y * (1 + w * 4)]); // filter: none
            Array.Copy(rows, y * (1 + w * 4) + 1, rgba, y * w * 4, w * 4);
        }
        return (w, h, rgba);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(37, 5)]
    [InlineData(256, 256)]
    public void A_png_reads_back_as_the_same_pixels(int w, int h)
    {
        var img = Picture(w, h);
        var (rw, rh, rgba) = ReadPng(ImageFiles.Png(img));
        Assert.Equal((w, h), (rw, rh));
        Assert.Equal(img.Rgba, rgba);
        Assert.Equal(ImageFiles.Png(img), ImageFiles.Png(Picture(w, h))); // reproducible
    }

    [Fact]
    public void An_ico_lists_each_size_and_points_at_its_png()
    {
        int[] sizes = [16, 48, 256];
        var ico = ImageFiles.Ico([.. sizes.Select(s => Picture(s, s))]);
        Assert.Equal([0, 0, 1, 0, 3, 0], ico[..6]);
        for (int i = 0; i < sizes.Length; i++)
        {
            // The 16-byte entries follow the 6-byte header, so entry 2 starts at byte 38.
            var entry = ico.AsSpan(6 + 16 * i, 16);
            Assert.Equal(sizes[i] % 256, entry[0]); // 0 stands for 256
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            int size = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]), offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            var (w, h, rgba) = ReadPng(ico.AsSpan(offset, size));
            Assert.Equal((sizes[i], sizes[i]), (w, h));
            Assert.Equal(Picture(w, h).Rgba, rgba);
            // The last picture must end exactly at the end of the file, with no stray bytes after
            // it.
            if (i == sizes.Length - 1) Assert.Equal(ico.Length, offset + size);
        }
    }

    [Fact]
    public void An_icns_is_its_length_then_typed_pngs()
    {
        var icns = ImageFiles.Icns([("icp4", Picture(16, 16)), ("ic10", Picture(1024, 1024))]);
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        int at = 8;
        foreach (var (type, side) in new[] { ("icp4", 16), ("ic10", 1024) })
        {
            Assert.Equal(type, Encoding.ASCII.GetString(icns, at, 4));
            // This length includes the 8 bytes of type and length before the PNG, so the picture
            // itself is len - 8 bytes long.
            int len = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(at + 4));
            // The pattern drops the pixel array so that only the sizes are compared; ReadPng has
            // still checked the chunks.
            Assert.Equal((side, side), ReadPng(icns.AsSpan(at + 8, len - 8)) is var (w, h, _) ? (w, h) : default);
            at += len;
        }
        Assert.Equal(icns.Length, at);
    }

    [Fact]
    public void Icons_refuse_what_their_systems_cannot_read()
    {
        Assert.Throws<ArgumentException>(() => ImageFiles.Ico([]));
        Assert.Throws<ArgumentException>(() => ImageFiles.Ico([Picture(16, 8)]));
        // The size byte of an entry can express 256 at most, with 0.
        Assert.Throws<ArgumentException>(() => ImageFiles.Ico([Picture(512, 512)]));
        Assert.Throws<ArgumentException>(() => ImageFiles.Icns([]));
        // The type field is four bytes wide and this name has only three characters.
        Assert.Throws<ArgumentException>(() => ImageFiles.Icns([("ic8", Picture(16, 16))]));
    }
}
