/*
 * Turns PNG bytes back into an RgbImage so that tests can compare pixels with what was encoded.
 * Decode checks the signature, walks the chunks while gathering the IDAT data, inflates it as one
 * zlib stream and undoes the row filters, with Paeth as the predictor for filter 4. Broken
 * expectations surface as failed assertions, an unknown filter as InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>Just enough of a PNG reader to check what the encoder wrote: 8-bit RGB, every filter, CRCs checked.</summary>
internal static class PngDecoder
{
    public static RgbImage Decode(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var pos = 8;
        int width = 0, height = 0;
        using var idat = new MemoryStream();
        var sawEnd = false;
        while (pos < png.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            var data = png.AsSpan(pos + 8, length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + length));
            // The CRC covers the four type bytes and the data, but not the length field.
            Assert.Equal(System.IO.Hashing.Crc32.HashToUInt32(png.AsSpan(pos + 4, length + 4)), crc);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    // Bit depth 8, colour type 2 (RGB), then the standard compression and filter
                    // methods and no interlacing; the three-byte pixel arithmetic below depends on
                    // these.
                    Assert.Equal(new byte[] { 8, 2, 0, 0, 0 }, data[8..13].ToArray());
                    break;
                case "IDAT":
                    // One zlib stream may be split over several IDAT chunks, so the pieces are
                    // joined before inflating.
                    idat.Write(data);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
            }

            // Length, type and CRC take four bytes each, on top of the data.
            pos += 12 + length;
        }

        Assert.True(sawEnd, "no IEND chunk");
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        var stride = width * 3;
        // Each row carries one filter byte ahead of its pixels: a 7 by 3 picture has (21 + 1) * 3
        // = 66 bytes.
        Assert.Equal((stride + 1) * height, bytes.Length);
        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = bytes[y * (stride + 1)];
            for (var x = 0; x < stride; x++)
            {
                var v = bytes[(y * (stride + 1)) + 1 + x];
                // Left, above and above-left bytes, already unfiltered; neighbours outside the
                // picture count as 0. The casts below wrap modulo 256, so 200 + 100 gives 44.
                int a = x >= 3 ? pixels[(y * stride) + x - 3] : 0;
                int b = y > 0 ? pixels[((y - 1) * stride) + x] : 0;
                int c = x >= 3 && y > 0 ? pixels[((y - 1) * stride) + x - 3] : 0;
                pixels[(y * stride) + x] = filter switch
                {
                    0 => v,
                    1 => (byte)(v + a),
                    2 => (byte)(v + b),
                    3 => (byte)(v + ((a + b) / 2)),
                    4 => (byte)(v + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"filter {filter}"),
                };
            }
        }

        return new RgbImage(width, height, pixels);
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 15 the estimate is 15, so c wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
