/*
 * Builds a complete PNG in memory. Encode checks the size against the buffer, then writes the
 * signature and the IHDR, IDAT and IEND chunks, in the order the format demands. Compress filters
 * and packs the pixels, and WriteChunk frames each chunk; no state is kept between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace Engine.Rendering;

/// <summary>Writes 8-bit RGB pictures as PNG files (colour type 2, no alpha, no interlace).</summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The PNG bytes of a picture given as rows from the top, three bytes a pixel.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgb)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A PNG needs a size of at least 1 × 1 (got {width} × {height}).");
        }

        // Checked, so a size too large for an int throws OverflowException instead of wrapping to
        // a length that a wrong buffer might match.
        var stride = checked(width * 3);
        if (rgb.Length != checked(stride * height))
        {
            throw new ArgumentException($"{width} × {height} RGB needs {stride * height} bytes, got {rgb.Length}.", nameof(rgb));
        }

        using var output = new MemoryStream();
        output.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits per channel
        header[9] = 2; // RGB
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // not interlaced
        WriteChunk(output, "IHDR"u8, header);

        WriteChunk(output, "IDAT"u8, Compress(width, height, rgb));
        WriteChunk(output, "IEND"u8, []);
        return output.ToArray();
    }

    private static byte[] Compress(int width, int height, ReadOnlySpan<byte> rgb)
    {
        var stride = width * 3;
        // One buffer serves every row; its extra first byte holds the row's filter type, which PNG
        // expects before the pixels.
        var row = new byte[stride + 1];
        using var compressed = new MemoryStream();
        // The inner block closes the zlib stream before ToArray, because closing writes the last
        // data and the checksum; leaveOpen keeps the memory stream usable.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            // The "Sub" filter on every row: screenshots are mostly smooth gradients, which it makes into runs.
            row[0] = 1;
            for (var y = 0; y < height; y++)
            {
                var src = rgb.Slice(y * stride, stride);
                // The first pixel has no left neighbour, so its bytes are stored as they are.
                for (var i = 0; i < 3; i++)
                {
                    row[1 + i] = src[i];
                }

                for (var i = 3; i < stride; i++)
                {
                    // The same channel one pixel to the left is subtracted, modulo 256: 10 after
                    // 250 stores 16, and a reader gets 250 + 16 = 266, which wraps back to 10.
                    row[1 + i] = (byte)(src[i] - src[i - 3]);
                }

                z.Write(row);
            }
        }

        return compressed.ToArray();
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        // The checksum covers type and data but not the length, which counts the data alone (0 for
        // IEND).
        var crc = new Crc32();
        crc.Append(type);
        crc.Append(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc.GetCurrentHashAsUInt32());
        output.Write(word);
    }
}
