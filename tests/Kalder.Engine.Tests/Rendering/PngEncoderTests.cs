/*
 * Checks PngEncoder by decoding its output with independent code and comparing the pixels, and
 * checks that bad input is refused. Decode walks the chunks, verifies their checksums with Crc32,
 * unpacks the image data and strips the filter byte from the rows. A last test covers the window
 * capture of HeadlessGraphics, which has to answer with an error instead of a picture.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Kalder.Engine.Tests.Rendering;

/// <summary>The PNG writer read back by a small reader of its own: chunks, their checksums, the pixels; and the window capture without a window.</summary>
public class PngEncoderTests
{
    // a reader for what the encoder writes: one IDAT, 8-bit colour, every row unfiltered
    private static (int width, int height, int colourType, byte[] pixels) Decode(byte[] png)
    {
        // The fixed eight-byte signature that opens a PNG file.
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        int at = 8, width = 0, height = 0, colourType = -1;
        var chunks = new List<string>();
        byte[]? idat = null;
        while (at < png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            // The checksum covers the four type bytes and the data, but not the length field, so
            // the span starts at the type.
            var body = png.AsSpan(at + 4, 4 + length);
            Assert.Equal(Crc32(body), BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length)));
            var data = png.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                (width, height) = (BinaryPrimitives.ReadInt32BigEndian(data), BinaryPrimitives.ReadInt32BigEndian(data[4..]));
                Assert.Equal(8, data[8]);
                colourType = data[9];
            }
            if (type == "IDAT") idat = data.ToArray();
            chunks.Add(type);
            // Length, type and checksum take four bytes each, 12 in all, on top of the data.
            at += 12 + length;
        }
        // Demands exactly these chunks in this order, which also guarantees that idat is set
        // before it is unpacked.
        Assert.Equal(new[] { "IHDR", "IDAT", "IEND" }, chunks);
        int channels = colourType == 6 ? 4 : 3;
        using var z = new ZLibStream(new MemoryStream(idat!), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        // A row is one filter byte plus its pixels: 7 x 3 with 3 channels gives 3 * (21 + 1) = 66
        // bytes.
        Assert.Equal(height * (width * channels + 1), rows.Length);
        var pixels = new byte[width * height * channels];
        for (int y = 0; y < height; y++)
        {
            Assert.Equal(0, rows[y * (width * channels + 1)]);
            Array.Copy(rows, y * (width * channels + 1) + 1, pixels, y * width * channels, width * channels);
        }
        return (width, height, colourType, pixels);
    }

    // bit by bit, as the PNG format defines it
    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        // The register starts with all bits set and is inverted at the end. Bits are taken lowest
        // first, so the shift goes right and the polynomial is in its reversed form.
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        return ~crc;
    }

    // width, height, channels -> the colour type in the header
    [Theory]
    [InlineData(7, 3, 3, 2)]
    [InlineData(3, 7, 4, 6)]
    [InlineData(1, 1, 3, 2)]
    public void What_is_written_reads_back_as_the_same_pixels(int width, int height, int channels, int colourType)
    {
        // every byte different from its neighbours, so a swapped row or channel shows
        var pixels = Enumerable.Range(0, width * height * channels).Select(i => (byte)(i * 37 + 11)).ToArray();

        // The level may change the compressed bytes, but not the pixels read back.
        foreach (var level in new[] { CompressionLevel.Optimal, CompressionLevel.Fastest })
        {
            var read = Decode(PngEncoder.Encode(width, height, pixels, channels, level));
            Assert.Equal((width, height, colourType), (read.width, read.height, read.colourType));
            Assert.Equal(pixels, read.pixels);
        }
    }

    /// <summary>
    /// In order: one byte short of the 48 needed, 96 bytes where 64 are needed, a width of zero,
    /// and a channel count of 2. The last two have a matching byte count, so the size check alone
    /// would let them through.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 3, 47)]
    [InlineData(4, 4, 4, 48 * 2)]
    [InlineData(0, 4, 3, 0)]
    [InlineData(4, 4, 2, 32)]
    public void Pixels_that_are_not_that_picture_are_refused(int width, int height, int channels, int bytes)
    {
        Assert.ThrowsAny<ArgumentException>(() => PngEncoder.Encode(width, height, new byte[bytes], channels));
    }

    [Fact]
    public void Without_a_window_a_capture_says_at_once_that_there_is_nothing_to_capture()
    {
        WindowCapture? seen = null;
        // The callback has to run before CaptureWindow returns, because seen is read straight
        // afterwards.
        new HeadlessGraphics().CaptureWindow(c => seen = c);
        Assert.NotNull(seen);
        Assert.Null(seen!.rgb);
        Assert.Equal(HeadlessGraphics.NOTHING_TO_CAPTURE, seen.error);
    }
}
