/*
 * Encodes a tiny texture and takes the PNG apart by hand, from signature through chunks and
 * checksums to the inflated rows, to prove the layout and the row order.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Metroguard.Content.Art;
using Metroguard.Engine;

namespace Metroguard.Content.Tests.Art;

public class PngWriterTests
{
    [Fact]
    public void Png_has_valid_chunks_and_rows_top_first()
    {
        var t = new Texture2D(3, 2, "t");
        t.SetPixel(0, 0, new Color32(1, 2, 3, 4));      // bottom-left
        t.SetPixel(2, 1, new Color32(200, 100, 50, 255)); // top-right
        var png = PngWriter.Encode(t);

        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var chunks = new List<(string Type, byte[] Data)>();
        // A chunk is length, type, data and CRC, so it takes 12 bytes beyond its data. The CRC
        // covers type and data but not the length.
        for (var at = 8; at < png.Length;)
        {
            var len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = Encoding.ASCII.GetString(png, at + 4, 4);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + len));
            Assert.Equal(PngWriter.Crc(png.AsSpan(at + 4, 4 + len)), crc);
            chunks.Add((type, png[(at + 8)..(at + 8 + len)]));
            at += 12 + len;
        }
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.Type));
        // The loop above checks the file with the writer's own Crc; this fixed value tests that
        // function itself.
        Assert.Equal(0xAE426082u, PngWriter.Crc("IEND"u8));

        using var z = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        Assert.Equal(2 * (1 + 3 * 4), rows.Length);
        // A row is one filter byte plus 12 bytes of RGBA, so pixel 2 of the first row sits at
        // bytes 9 to 12.
        Assert.Equal(new byte[] { 200, 100, 50, 255 }, rows[(1 + 8)..(1 + 12)]);       // first row is the top
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, rows[(13 + 1)..(13 + 5)]);
    }
}
