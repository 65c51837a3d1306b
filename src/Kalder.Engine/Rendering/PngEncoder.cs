/*
 * Turns a pixel buffer into a complete PNG in memory. Encode checks the sizes, puts a filter byte
 * before each row, compresses all rows as one zlib stream, then writes the signature and the IHDR,
 * IDAT and IEND chunks in that order. Chunk frames each one and seals it with a CRC-32 from a
 * table built once. No state changes between calls.
 */
using System.Buffers.Binary;
using System.Collections.Immutable;
using System.IO.Compression;

namespace Kalder.Engine.Rendering;

/// <summary>Writes 8-bit RGB or RGBA pixels (rows from the top) as a PNG file's bytes.</summary>
public static class PngEncoder
{
    private static readonly ImmutableArray<byte> SIGNATURE = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <param name="channels">3 (RGB) or 4 (RGBA).</param>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> pixels, int channels, CompressionLevel level = CompressionLevel.Optimal)
    {
        if (channels is not (3 or 4)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "3 or 4 channels");
        if (width <= 0 || height <= 0 || pixels.Length != width * height * channels)
            throw new ArgumentException($"{pixels.Length} bytes are no {width}x{height} picture of {channels} channels", nameof(pixels));
        int stride = width * channels;
        // each row starts with its filter type: 0, none
        var raw = new byte[height * (stride + 1)];
        // The extra 1 skips the filter byte, which stays zero from allocation: at 2x2 RGB the
        // stride is 6, so rows land at 1 and 8.
        for (int y = 0; y < height; y++) pixels.Slice(y * stride, stride).CopyTo(raw.AsSpan(y * (stride + 1) + 1));
        using var zipped = new MemoryStream();
        // Disposing the compressor flushes its last block and checksum, so it must end before
        // zipped is read; leaveOpen keeps zipped.Length usable.
        using (var z = new ZLibStream(zipped, level, leaveOpen: true)) z.Write(raw);

        // Bytes 10 to 12 stay zero: deflate, standard filtering, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        (header[8], header[9]) = (8, (byte)(channels == 4 ? 6 : 2));
        using var file = new MemoryStream();
        file.Write(SIGNATURE.AsSpan());
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", zipped.GetBuffer().AsSpan(0, (int)zipped.Length));
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void Chunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> n = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(n, data.Length);
        s.Write(n);
        // Type and data share one array because the CRC covers both, but not the length.
        var body = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) body[i] = (byte)type[i];
        data.CopyTo(body.AsSpan(4));
        s.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(n, Crc32(body));
        s.Write(n);
    }

    private static readonly ImmutableArray<uint> CRC_TABLE = [.. MakeCrcTable()];

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            // One step per bit, lowest first: 128 shifts down to 1, then becomes 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? (c >> 1) ^ 0xEDB88320 : c >> 1;
            table[i] = c;
        }
        return table;
    }

    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data) crc = CRC_TABLE[(int)((crc ^ b) & 0xFF)] ^ (crc >> 8);
        return ~crc;
    }
}
