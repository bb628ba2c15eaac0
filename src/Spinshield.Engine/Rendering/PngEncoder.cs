using System.Buffers.Binary;
using System.IO.Compression;

namespace Spinshield.Engine.Rendering;

/// <summary>
/// Writes a texture as an 8-bit RGBA PNG without a window or the drawing library: generated pictures
/// to look at outside the game, and the icons of the game's packages.
/// Texture row 0 is the bottom of the picture; PNG rows run from the top, so rows are flipped.
/// </summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static void Save(Texture texture, string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        File.WriteAllBytes(path, Encode(texture));
    }

    public static byte[] Encode(Texture texture)
    {
        using var output = new MemoryStream();
        Write(texture, output);
        return output.ToArray();
    }

    /// <summary>Writes the PNG onto <paramref name="output"/>, from its signature to its end chunk.</summary>
    public static void Write(Texture texture, Stream output)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentNullException.ThrowIfNull(output);
        output.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, texture.Width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], texture.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // colour type: RGBA
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // no interlace
        WriteChunk(output, "IHDR", header);
        WriteChunk(output, "IDAT", CompressRows(texture));
        WriteChunk(output, "IEND", ReadOnlySpan<byte>.Empty);
    }

    private static byte[] CompressRows(Texture texture)
    {
        var stride = texture.Width * 4;
        var row = new byte[stride];
        var previous = new byte[stride];
        var filtered = new byte[stride + 1];
        var pixels = new Color[texture.Width];
        using var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (var y = texture.Height - 1; y >= 0; y--)
            {
                texture.ReadRow(y, pixels);
                for (var x = 0; x < texture.Width; x++)
                {
                    var c = pixels[x];
                    var o = x * 4;
                    row[o] = ToByte(c.R);
                    row[o + 1] = ToByte(c.G);
                    row[o + 2] = ToByte(c.B);
                    row[o + 3] = ToByte(c.A);
                }

                // The "up" filter suits smooth gradients: neighbouring rows differ little.
                filtered[0] = 2;
                for (var i = 0; i < stride; i++)
                {
                    filtered[i + 1] = (byte)(row[i] - previous[i]);
                }

                z.Write(filtered);
                (previous, row) = (row, previous);
            }
        }

        return compressed.ToArray();
    }

    /// <summary>
    /// Clamping first keeps channels beyond 1 within a byte; 0.5 becomes 127.5 and rounds to 128.
    /// </summary>
    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);

    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);

        Span<byte> typeBytes = stackalloc byte[4];
        for (var i = 0; i < 4; i++)
        {
            typeBytes[i] = (byte)type[i];
        }

        output.Write(typeBytes);
        output.Write(data);
        // The checksum covers type and data but not the length; chaining the calls avoids joining
        // the two spans, and inversion comes only once, at the end.
        var crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    /// <summary>
    /// Entry n is the remainder of byte n after eight bit steps, letting Crc take a byte per
    /// lookup: 128 shifts down to 1 in seven steps, and the eighth yields 0xEDB88320.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
