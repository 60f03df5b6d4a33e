/*
 * Builds PNG files byte by byte, so that a test knows the exact stored pixels without relying on
 * an image encoder. Encode lays out the rows and compresses them, and Assemble wraps them in the
 * signature and the header, data and end chunks, each with its length and checksum from Chunk.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Stagehand.Tests.Rendering;

/// <summary>Writes tiny RGBA PNG files for fixtures (straight alpha, as image files store it).</summary>
internal static class TestPng
{
    public static byte[] Encode(int width, int height, Func<int, int, (byte R, byte G, byte B, byte A)> pixel)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Each PNG row starts with a filter byte; 0 means the row is stored unfiltered.
            raw.WriteByte(0);
            for (int x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                raw.Write([r, g, b, a]);
            }
        }
        var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            // Writing left the position at the end, from where CopyTo would copy nothing. The
            // compressor must be disposed before the bytes are taken, as that writes its last
            // block and checksum.
            raw.Position = 0;
            raw.CopyTo(z);
        }
        return Assemble(width, height, compressed.ToArray());
    }

    private static byte[] Assemble(int width, int height, byte[] compressedRows)
    {
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Bit depth 8 and colour type 6 mean RGBA at one byte per channel; the three header bytes
        // after them stay 0, the last meaning no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressedRows);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>A well-formed PNG whose header claims <paramref name="width"/> × <paramref name="height"/> and whose data holds one row.</summary>
    public static byte[] HeaderClaiming(int width, int height)
    {
        var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            // One filter byte and 16 RGBA pixels make 65 zero bytes, whatever size the header
            // claims.
            z.Write(new byte[1 + 4 * 16]);
        }
        return Assemble(width, height, compressed.ToArray());
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        s.Write(length);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers the type and the data but not the length. The inner result is
        // carried into the outer call, so the two arrays count as one run; empty data, as in IEND,
        // leaves it unchanged.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        Span<byte> sum = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(sum, crc);
        s.Write(sum);
    }

    private static uint Crc(uint crc, byte[] bytes)
    {
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }
        return crc;
    }
}
