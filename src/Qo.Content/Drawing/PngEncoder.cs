using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Qo.Content.Drawing;

// Writes 8-bit RGBA PNG files. Nothing in the output depends on the machine or the time, so the same pixels
// always give the same bytes.
public static class PngEncoder
{
    private static readonly uint[] s_CrcTable = BuildCrcTable();

    // Rows are stored with the "up" filter unless told to keep them as they are (filter 0).
    public static byte[] Encode(int width, int height, byte[] rgba, bool filterRows = true)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"an image needs a size, not {width}x{height}");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"{rgba.Length} bytes are not {width}x{height} RGBA pixels");

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // colour type RGBA
        WriteChunk(png, "IHDR", header);
        WriteChunk(png, "IDAT", Compress(width, height, rgba, filterRows));
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    // Each row is stored with the "up" filter: smooth gradients become runs of small differences, which
    // compress several times better than the raw pixels.
    private static byte[] Compress(int width, int height, byte[] rgba, bool filterRows)
    {
        int stride = width * 4;
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var row = new byte[stride + 1];
            for (int y = 0; y < height; y++)
            {
                bool up = filterRows && y > 0;
                row[0] = up ? (byte)2 : (byte)0;
                int at = y * stride;
                for (int i = 0; i < stride; i++)
                    row[i + 1] = up ? (byte)(rgba[at + i] - rgba[at - stride + i]) : rgba[at + i];
                z.Write(row);
            }
        }
        return packed.ToArray();
    }

    private static void WriteChunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        png.Write(typeBytes);
        png.Write(data);
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        png.Write(word);
    }

    private static uint Crc(uint crc, byte[] bytes)
    {
        foreach (byte b in bytes) crc = s_CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
