/*
 * Checks PNG encoding by reading the bytes back with a small decoder kept here, and saving by
 * comparing the file with the encoder's output. Decode walks the chunks, verifies each checksum
 * with Crc32, inflates the collected image data and undoes the row filter, asserting the format on
 * the way. Its rows come out top first, whereas texture rows count from the bottom, so the last
 * texture row is rows[0].
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Spinshield.Engine.Rendering;

namespace Spinshield.Engine.Tests.Rendering;

public class PngEncoderTests
{
    [Fact]
    public void The_picture_reads_back_top_row_first_with_valid_chunks()
    {
        // Row 0 of a texture is its bottom row.
        var texture = new Texture(2, 3);
        texture.SetPixel(0, 0, new Color(1, 0, 0));
        texture.SetPixel(1, 0, new Color(0, 1, 0, 0.5f));
        texture.SetPixel(0, 2, new Color(0, 0, 1));
        texture.SetPixel(1, 2, Color.White);

        var (width, height, rows) = Decode(PngEncoder.Encode(texture));

        Assert.Equal((2, 3), (width, height));
        Assert.Equal(new byte[] { 0, 0, 255, 255, 255, 255, 255, 255 }, rows[0]);
        // Row 1 of the texture was not set, and unset pixels must come out as transparent black.
        Assert.Equal(new byte[] { 0, 0, 0, 0, 0, 0, 0, 0 }, rows[1]);
        // Alpha 0.5 becomes 0.5 × 255 = 127.5, which must round up to 128.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 255, 0, 128 }, rows[2]);
    }

    [Fact]
    public void Channels_outside_the_range_are_clamped()
    {
        var texture = new Texture(1, 1);
        texture.SetPixel(0, 0, new Color(2f, -1f, 0.5f, 1f));
        var (_, _, rows) = Decode(PngEncoder.Encode(texture));
        Assert.Equal(new byte[] { 255, 0, 128, 255 }, rows[0]);
    }

    [Fact]
    public void Save_writes_the_encoded_bytes()
    {
        var path = Path.Combine(Path.GetTempPath(), "spinshield-png-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            var texture = new Texture(4, 4);
            PngEncoder.Save(texture, path);
            Assert.Equal(PngEncoder.Encode(texture), File.ReadAllBytes(path));
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>A small reader for what the encoder writes: RGBA, 8 bits, every row "up" filtered.</summary>
    private static (int Width, int Height, List<byte[]> Rows) Decode(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var offset = 8;
        int width = 0, height = 0;
        using var idat = new MemoryStream();
        var types = new List<string>();
        while (offset < png.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(offset));
            var type = Encoding.ASCII.GetString(png, offset + 4, 4);
            var data = png.AsSpan(offset + 8, length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(offset + 8 + length));
            // The checksum covers the four type bytes and the data, but not the length field.
            Assert.Equal(Crc32(png.AsSpan(offset + 4, length + 4)), crc);
            types.Add(type);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, data[8..].ToArray());
            }
            else if (type == "IDAT")
            {
                idat.Write(data);
            }

            // Twelve bytes surround the data: length, type and checksum, four each.
            offset += 12 + length;
        }

        Assert.Equal(["IHDR", "IDAT", "IEND"], types);
        // Writing left the position at the end, so without this the inflater would find no data.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        var stride = width * 4;
        var rows = new List<byte[]>();
        var previous = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            // Each row is one filter byte followed by stride bytes; 2 marks the "up" filter.
            Assert.Equal(2, bytes[y * (stride + 1)]);
            var row = new byte[stride];
            for (var i = 0; i < stride; i++)
            {
                // The stored byte is the difference from the byte above, modulo 256: 100 stored
                // under 200 gives 300, cast to 44. The first row has zeros above it.
                row[i] = (byte)(bytes[(y * (stride + 1)) + 1 + i] + previous[i]);
            }

            rows.Add(row);
            previous = row;
        }

        return (width, height, rows);
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked bit by bit: it starts from all ones, takes the lowest bit
    /// first and is inverted at the end.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }

        return ~crc;
    }
}
