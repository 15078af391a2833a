/*
 * Assembles a complete 8-bit PNG in memory, so tests need no image library or stored pictures.
 * Encode writes the signature and then passes the header, the compressed rows and the empty end
 * mark to WriteChunk, which frames each with length and checksum. Write saves the result to disk,
 * and Fill makes pixel arrays of the length Encode demands.
 */
using System.IO.Compression;
using System.Text;

namespace Corvane.TestSupport;

/// <summary>Writes small PNG files for tests: grey (1 channel), grey and alpha (2), RGB (3) or RGBA (4), rows from the top.</summary>
public static class PngFile
{
    public static byte[] Encode(int width, int height, int channels, byte[] pixels)
    {
        if (pixels.Length != width * height * channels) throw new ArgumentException("pixel count does not match", nameof(pixels));
        // PNG's colour type is not the channel count: RGB has 3 channels but type 2.
        byte colourType = channels switch { 1 => 0, 2 => 4, 3 => 2, 4 => 6, _ => throw new ArgumentOutOfRangeException(nameof(channels)) };
        using var output = new MemoryStream();
        output.Write(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A });
        var header = new byte[13];
        WriteBigEndian(header, 0, width);
        WriteBigEndian(header, 4, height);
        // Bit depth. Bytes 10 to 12 stay zero, which selects deflate, the standard filter set and
        // no interlacing.
        header[8] = 8;
        header[9] = colourType;
        WriteChunk(output, "IHDR", header);
        using (var raw = new MemoryStream())
        {
            // The inner using must end before raw is read, because disposing the compressor writes
            // its last block and checksum.
            using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            {
                for (int y = 0; y < height; y++)
                {
                    // Each row starts with filter type 0, meaning the bytes follow unfiltered.
                    z.WriteByte(0);
                    z.Write(pixels, y * width * channels, width * channels);
                }
            }
            WriteChunk(output, "IDAT", raw.ToArray());
        }
        WriteChunk(output, "IEND", Array.Empty<byte>());
        return output.ToArray();
    }

    /// <summary>
    /// Returns the path it was given, so a call can stand where a file name is expected.
    /// </summary>
    public static string Write(string path, int width, int height, int channels, byte[] pixels)
    {
        File.WriteAllBytes(path, Encode(width, height, channels, pixels));
        return path;
    }

    /// <summary>Pixels of one colour repeated (each colour given as one byte a channel).</summary>
    public static byte[] Fill(int count, params byte[] colour)
    {
        // Fill(2, 1, 2, 3) gives 1, 2, 3, 1, 2, 3.
        var result = new byte[count * colour.Length];
        for (int i = 0; i < count; i++) colour.CopyTo(result, i * colour.Length);
        return result;
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        var length = new byte[4];
        // The length counts the data alone, while the checksum below covers type and data.
        WriteBigEndian(length, 0, data.Length);
        output.Write(length);
        byte[] typeBytes = Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        uint crc = Crc(typeBytes, 0xFFFFFFFFu);
        crc = Crc(data, crc) ^ 0xFFFFFFFFu;
        var crcBytes = new byte[4];
        WriteBigEndian(crcBytes, 0, (int)crc);
        output.Write(crcBytes);
    }

    /// <summary>
    /// Takes and returns the running register, so two arrays can be chained as if joined; the
    /// caller supplies the all-ones start and the final inversion.
    /// </summary>
    private static uint Crc(byte[] data, uint crc)
    {
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }

    private static void WriteBigEndian(byte[] target, int offset, int value)
    {
        target[offset] = (byte)(value >> 24);
        target[offset + 1] = (byte)(value >> 16);
        target[offset + 2] = (byte)(value >> 8);
        target[offset + 3] = (byte)value;
    }
}
