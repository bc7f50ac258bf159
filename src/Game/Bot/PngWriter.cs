/*
 * Checks the pixel buffer against the dimensions, then writes the signature followed by IHDR, IDAT
 * and IEND, the order a PNG reader expects. Chunk frames each one with its length and a checksum
 * taken from a table built once per process. Pixels are compressed into memory first, because a
 * chunk's length precedes its data.
 */
using System.IO.Compression;

namespace MakeoverRun.Game.Bot;

/// <summary>Writes an RGB image as a PNG: one IDAT of zlib data, filter 0 on every row.</summary>
public static class PngWriter
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <param name="rgb">width × height × 3 bytes, rows top to bottom.</param>
    public static void Write(Stream output, int width, int height, byte[] rgb)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "an image needs at least one pixel");
        if (rgb.Length != width * height * 3) throw new ArgumentException($"expected {width * height * 3} bytes of pixels, got {rgb.Length}", nameof(rgb));
        output.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var header = new byte[13];
        BigEndian(header, 0, (uint)width);
        BigEndian(header, 4, (uint)height);
        header[8] = 8;  // bits per channel
        header[9] = 2;  // truecolour
        // Bytes 10 to 12 stay zero: deflate compression, the standard filter set, no interlacing.
        Chunk(output, "IHDR", header);

        using var raw = new MemoryStream();
        // Disposing the zlib stream flushes its last block and checksum, so this scope must end
        // before raw is read.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0);
                z.Write(rgb, y * width * 3, width * 3);
            }
        }
        Chunk(output, "IDAT", raw.ToArray());
        Chunk(output, "IEND", Array.Empty<byte>());
    }

    private static void Chunk(Stream output, string type, byte[] data)
    {
        var head = new byte[8];
        BigEndian(head, 0, (uint)data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        output.Write(head);
        output.Write(data);
        // The CRC covers type and data but not the length, so it starts at head[4].
        uint crc = 0xFFFFFFFF;
        for (int i = 4; i < 8; i++) crc = CrcTable[(crc ^ head[i]) & 0xFF] ^ (crc >> 8);
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        var tail = new byte[4];
        BigEndian(tail, 0, crc ^ 0xFFFFFFFF);
        output.Write(tail);
    }

    /// <summary>
    /// Most significant byte first, as PNG requires: 13 is stored as 00 00 00 0D.
    /// </summary>
    private static void BigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Works from the lowest bit: for n = 128, seven shifts leave 1 and the eighth step
            // gives 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
