/*
 * Builds a PNG in memory: uncompressed rows are zlib-compressed, then the signature and the
 * header, data and end chunks are written in that order. WriteChunk frames each chunk with its
 * length and checksum.
 */
using System.IO.Compression;

namespace Corvane.Engine.Tests.Map;

/// <summary>Writes small RGBA PNG files for tile fixtures.</summary>
internal static class TestPng
{
    /// <summary>PNG bytes of a picture filled with one colour.</summary>
    public static byte[] Solid(int width, int height, byte r, byte g, byte b, byte a = 255)
    {
        using var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            raw.WriteByte(0); // no filter
            for (int x = 0; x < width; x++) { raw.WriteByte(r); raw.WriteByte(g); raw.WriteByte(b); raw.WriteByte(a); }
        }
        using var compressed = new MemoryStream();
        // The zlib stream must be disposed before the bytes are read, as that writes its last
        // block; leaveOpen keeps the target usable.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(zlib);

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        WriteBigEndian(header, 0, (uint)width);
        WriteBigEndian(header, 4, (uint)height);
        // The last three header bytes stay 0: standard compression, standard filtering, no
        // interlacing.
        header[8] = 8; header[9] = 6; // 8 bits, RGBA
        WriteChunk(png, "IHDR", header);
        WriteChunk(png, "IDAT", compressed.ToArray());
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void WriteChunk(Stream png, string type, byte[] data)
    {
        var length = new byte[4];
        WriteBigEndian(length, 0, (uint)data.Length);
        png.Write(length);
        // The checksum covers type and data but not the length, so the two are joined first.
        byte[] typeAndData = [.. System.Text.Encoding.ASCII.GetBytes(type), .. data];
        png.Write(typeAndData);
        var crc = new byte[4];
        WriteBigEndian(crc, 0, Crc32(typeAndData));
        png.Write(crc);
    }

    /// <summary>
    /// Writes the highest byte first, so 256 becomes 0, 0, 1, 0.
    /// </summary>
    private static void WriteBigEndian(byte[] target, int at, uint value)
    {
        target[at] = (byte)(value >> 24); target[at + 1] = (byte)(value >> 16); target[at + 2] = (byte)(value >> 8); target[at + 3] = (byte)value;
    }

    /// <summary>
    /// Computes the CRC-32 that PNG requires, bit by bit, lowest bit first.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
