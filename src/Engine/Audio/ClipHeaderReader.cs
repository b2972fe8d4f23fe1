using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// Reads the length and format of WAV and Ogg Vorbis files from their headers alone, so a clip's length is
/// known without an audio device. Never throws on bad data: a file it cannot read gives false and a reason.
/// </summary>
internal static class ClipHeaderReader
{
    // A last Ogg page is at most 27 + 255 + 255 * 255 bytes; one such span from the end always holds its start.
    private const int OggTailBytes = 27 + 255 + (255 * 255);

    /// <summary>Reads a RIFF/WAVE file: the "fmt " chunk gives the format, the "data" chunk's size the length.</summary>
    public static bool TryReadWav(Stream stream, out ClipFormat format, out string error)
    {
        format = default;
        Span<byte> head = stackalloc byte[12];
        if (!ReadExactly(stream, head) || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8))
        {
            error = "not a RIFF/WAVE file";
            return false;
        }

        int channels = 0, sampleRate = 0, blockAlign = 0;
        var haveFormat = false;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        while (ReadExactly(stream, chunk))
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            var id = chunk[..4];
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || !ReadExactly(stream, fmt))
                {
                    error = "the format chunk is cut short";
                    return false;
                }

                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                sampleRate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]), int.MaxValue);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                if (channels == 0 || sampleRate == 0 || blockAlign == 0)
                {
                    error = $"the format chunk is unusable (channels {channels}, sample rate {sampleRate}, block size {blockAlign})";
                    return false;
                }

                haveFormat = true;
                if (!Skip(stream, size - 16 + (size & 1)))
                {
                    break;
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                {
                    error = "the data chunk comes before any format chunk";
                    return false;
                }

                // Writers that stream (or crash) leave the size at 0 or 0xFFFFFFFF; what is really there counts.
                long bytes = size;
                if (stream.CanSeek)
                {
                    var left = stream.Length - stream.Position;
                    if (bytes == 0 || bytes > left)
                    {
                        bytes = left;
                    }
                }

                format = new ClipFormat(channels, sampleRate, bytes / blockAlign);
                error = string.Empty;
                return true;
            }
            else if (!Skip(stream, size + (size & 1)))
            {
                break;
            }
        }

        error = haveFormat ? "no data chunk" : "no format chunk";
        return false;
    }

    /// <summary>
    /// Reads an Ogg Vorbis file: the identification header on the first page gives channels and sample rate,
    /// the granule position of the stream's last page the number of sample frames.
    /// </summary>
    public static bool TryReadOgg(Stream stream, out ClipFormat format, out string error)
    {
        format = default;
        if (!stream.CanSeek)
        {
            error = "the file cannot be searched from its end";
            return false;
        }

        // First page: 27 bytes of header, a segment table, then the 30-byte identification packet.
        Span<byte> page = stackalloc byte[27];
        if (!ReadExactly(stream, page) || !IsPageHeader(page))
        {
            error = "not an Ogg file";
            return false;
        }

        var serial = BinaryPrimitives.ReadUInt32LittleEndian(page[14..]);
        var segments = page[26];
        if (!Skip(stream, segments))
        {
            error = "the first page is cut short";
            return false;
        }

        Span<byte> ident = stackalloc byte[30];
        if (!ReadExactly(stream, ident) || ident[0] != 1 || !ident[1..7].SequenceEqual("vorbis"u8))
        {
            error = "the first packet is not a Vorbis identification header";
            return false;
        }

        var channels = (int)ident[11];
        var sampleRate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(ident[12..]), int.MaxValue);
        if (channels == 0 || sampleRate == 0)
        {
            error = $"the identification header is unusable (channels {channels}, sample rate {sampleRate})";
            return false;
        }

        var granule = LastGranule(stream, serial);
        if (granule <= 0)
        {
            error = "no audio page with a granule position (the file may be cut short)";
            return false;
        }

        format = new ClipFormat(channels, sampleRate, granule);
        error = string.Empty;
        return true;
    }

    // The granule position of the last complete page of the stream that has one, or -1.
    private static long LastGranule(Stream stream, uint serial)
    {
        var start = Math.Max(0, stream.Length - OggTailBytes);
        var tail = new byte[stream.Length - start];
        stream.Position = start;
        if (!ReadExactly(stream, tail))
        {
            return -1;
        }

        for (var at = tail.Length - 27; at >= 0; at--)
        {
            var header = tail.AsSpan(at);
            if (header[0] != (byte)'O' || !IsPageHeader(header)
                || BinaryPrimitives.ReadUInt32LittleEndian(header[14..]) != serial)
            {
                continue;
            }

            var segments = header[26];
            if (27 + segments > header.Length)
            {
                continue;
            }

            var body = 0;
            for (var i = 0; i < segments; i++)
            {
                body += header[27 + i];
            }

            // A page that runs past the end of the file is a cut-off copy, not the real last page.
            if (27 + segments + body > header.Length)
            {
                continue;
            }

            var granule = BinaryPrimitives.ReadInt64LittleEndian(header[6..]);
            // -1 marks a page on which no packet ends; the page before it carries the position. A 0 is a header
            // page: no audio page survived.
            if (granule != -1)
            {
                return granule;
            }
        }

        return -1;
    }

    private static bool IsPageHeader(ReadOnlySpan<byte> bytes) =>
        bytes.Length >= 27 && bytes[..4].SequenceEqual("OggS"u8) && bytes[4] == 0;

    private static bool ReadExactly(Stream stream, Span<byte> buffer)
    {
        try
        {
            stream.ReadExactly(buffer);
            return true;
        }
        catch (EndOfStreamException)
        {
            return false;
        }
    }

    private static bool Skip(Stream stream, long bytes)
    {
        if (bytes == 0)
        {
            return true;
        }

        if (stream.CanSeek)
        {
            if (stream.Position + bytes > stream.Length)
            {
                return false;
            }

            stream.Position += bytes;
            return true;
        }

        Span<byte> sink = stackalloc byte[512];
        while (bytes > 0)
        {
            var n = stream.Read(sink[..(int)Math.Min(bytes, sink.Length)]);
            if (n == 0)
            {
                return false;
            }

            bytes -= n;
        }

        return true;
    }
}
