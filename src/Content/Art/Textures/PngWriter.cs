/*
 * Encodes a texture as PNG bytes in memory without an imaging library. Encode compresses the pixel
 * rows first, then writes the signature and the IHDR, IDAT and IEND chunks through Chunk, which
 * adds the length and the Crc checksum each one needs.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Metroguard.Engine;

namespace Metroguard.Content.Art;

/// <summary>Writes a texture as an 8-bit RGBA PNG (top row first, so it looks the right way up).</summary>
public static class PngWriter
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(Texture2D t)
    {
        using var raw = new MemoryStream();
        // The inner using must end before raw is read: disposing the stream writes the last
        // compressed data and the zlib checksum, while leaveOpen keeps raw usable.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[1 + t.Width * 4];
            for (var y = t.Height - 1; y >= 0; y--)
            {
                // Each PNG row starts with a filter byte; 0 means unfiltered, so pixel x begins at
                // 1 + x * 4.
                row[0] = 0;
                for (var x = 0; x < t.Width; x++)
                {
                    var p = t.GetPixel(x, y);
                    var i = 1 + x * 4;
                    row[i] = p.R;
                    row[i + 1] = p.G;
                    row[i + 2] = p.B;
                    row[i + 3] = p.A;
                }
                z.Write(row);
            }
        }

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay 0: deflate compression, standard filtering, no interlace.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, t.Width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), t.Height);
        ihdr[8] = 8;  // bit depth
        ihdr[9] = 6;  // RGBA
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    public static void Write(Texture2D t, string path) => File.WriteAllBytes(path, Encode(t));

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> buf = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(buf, data.Length);
        s.Write(buf);
        // The checksum covers type and data but the length counts data alone, so IEND has length 0
        // yet a checksum over four bytes.
        var head = new byte[4 + data.Length];
        for (var i = 0; i < 4; i++) head[i] = (byte)type[i];
        data.CopyTo(head, 4);
        s.Write(head);
        BinaryPrimitives.WriteUInt32BigEndian(buf, Crc(head));
        s.Write(buf);
    }

    internal static uint Crc(ReadOnlySpan<byte> data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
