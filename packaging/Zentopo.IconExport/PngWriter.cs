/*
 * Turns a texture into the bytes of a PNG file in memory. Encode compresses the pixel rows first,
 * then writes the signature and the header, data and end chunks through WriteChunk, which adds
 * each chunk's length and checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Zentopo.Engine;

namespace Zentopo.IconExport;

/// <summary>Writes a texture as an 8-bit RGBA PNG (rows from the top, as image files keep them).</summary>
public static class PngWriter
{
    static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(Texture2D texture)
    {
        int w = texture.width, h = texture.height;
        var rgba = texture.RawRgba; // rows from the bottom
        using var raw = new MemoryStream();
        // The stream must be closed before raw is read, because closing writes the last compressed
        // block and the checksum.
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            // Runs backwards to flip the picture. Each row is one filter byte plus w * 4 bytes, so
            // a 64 x 64 icon gives 64 * 257 = 16448 bytes before compression.
            for (int y = h - 1; y >= 0; y--)
            {
                z.WriteByte(0); // no filter
                z.Write(rgba, y * w * 4, w * 4);
            }
        }

        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // The last three header bytes stay 0: deflate, standard filtering, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        header[8] = 8; // bits a channel
        header[9] = 6; // RGBA
        WriteChunk(png, "IHDR", header);
        WriteChunk(png, "IDAT", raw.ToArray());
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type and data but not the length. Crc leaves out the starting value
        // and final inversion so that calls can be chained.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    static uint Crc(uint crc, byte[] data)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // For n = 128 seven shifts reach 1 and the eighth gives 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
