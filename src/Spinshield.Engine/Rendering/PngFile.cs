/*
 * Turns a texture's pixels into a complete PNG stream: signature, header chunk, one compressed
 * data chunk and end chunk, in that order. Write holds the whole raw image and then the whole
 * compressed one in memory, because a chunk's length goes ahead of its data. Chunk frames each
 * piece and adds a checksum from a table built once for the type. The output is left open for the
 * caller.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Spinshield.Engine.Rendering;

/// <summary>
/// Writes a picture as a PNG (8-bit RGBA, top row first) without a window or the drawing library:
/// for pictures made headless, such as the icons of the game's packages.
/// </summary>
public static class PngFile
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static void Write(Texture picture, Stream output)
    {
        ArgumentNullException.ThrowIfNull(picture);
        ArgumentNullException.ThrowIfNull(output);
        var (w, h) = (picture.Width, picture.Height);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], h);
        header[8] = 8; // bits a channel
        header[9] = 6; // RGBA
        output.Write(Signature);
        Chunk(output, "IHDR", header);

        // Each row: filter 0 (none), then the pixels; rows from the top, as PNG has them.
        var raw = new byte[h * ((w * 4) + 1)];
        var pixels = picture.Pixels;
        for (var y = 0; y < h; y++)
        {
            // With h = 3, y = 0 takes pixel row 2 and y = 2 takes row 0.
            var row = pixels.Slice((h - 1 - y) * w, w);
            var at = y * ((w * 4) + 1);
            raw[at++] = 0;
            foreach (var c in row)
            {
                raw[at++] = Channel(c.R);
                raw[at++] = Channel(c.G);
                raw[at++] = Channel(c.B);
                raw[at++] = Channel(c.A);
            }
        }

        using var packed = new MemoryStream();
        // This stream must be disposed before packed is read, as that writes the last compressed
        // bytes; leaveOpen keeps packed usable.
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            z.Write(raw);
        }

        // GetBuffer returns the whole backing array, which can be longer than the data, hence the
        // cut to Length.
        Chunk(output, "IDAT", packed.GetBuffer().AsSpan(0, (int)packed.Length));
        Chunk(output, "IEND", ReadOnlySpan<byte>.Empty);
    }

    private static void Chunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        Span<byte> name = [(byte)type[0], (byte)type[1], (byte)type[2], (byte)type[3]];
        output.Write(name);
        output.Write(data);
        // The checksum covers type and data but not the length; passing the first result on makes
        // them one run.
        var crc = Crc(Crc(0xFFFFFFFFu, name), data) ^ 0xFFFFFFFFu;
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

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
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

    /// <summary>
    /// An out-of-range channel saturates instead of wrapping: 1.2 rounds to 306 and becomes 255.
    /// </summary>
    private static byte Channel(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
