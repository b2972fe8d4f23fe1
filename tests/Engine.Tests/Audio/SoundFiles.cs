using System.Buffers.Binary;
using System.Text;

namespace Engine.Tests.Audio;

/// <summary>Writes small WAV and Ogg files byte by byte, so the header readers are tried on files we know the truth of.</summary>
internal static class SoundFiles
{
    /// <summary>A PCM WAV with a quiet tone; <paramref name="extraChunk"/> puts a chunk of that many bytes
    /// (odd sizes get the pad byte) between "fmt " and "data".</summary>
    public static void Wav(string path, int sampleRate, int channels, int bitsPerSample, int frames,
        int extraChunk = -1, bool unknownDataSize = false)
    {
        var blockAlign = channels * bitsPerSample / 8;
        var dataBytes = frames * blockAlign;
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8);
        w.Write(0); // RIFF size: readers must not depend on it
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(sampleRate);
        w.Write(sampleRate * blockAlign);
        w.Write((short)blockAlign);
        w.Write((short)bitsPerSample);
        if (extraChunk >= 0)
        {
            w.Write("LIST"u8);
            w.Write(extraChunk);
            w.Write(new byte[extraChunk + (extraChunk & 1)]);
        }

        w.Write("data"u8);
        w.Write(unknownDataSize ? -1 : dataBytes);
        var sample = new byte[blockAlign];
        for (var i = 0; i < frames; i++)
        {
            sample[0] = (byte)(i * 7);
            w.Write(sample);
        }
    }

    /// <summary>
    /// An Ogg Vorbis stream's framing as an encoder lays it out: a first page with the identification header, a
    /// page with the comment and setup headers, audio pages with rising granule positions, the last one at
    /// <paramref name="totalFrames"/>. The audio bytes are filler: only the headers are read.
    /// </summary>
    public static void Ogg(string path, int sampleRate, int channels, long totalFrames, int audioPages = 3)
    {
        const uint serial = 0x5EED;
        using var file = File.Create(path);
        var sequence = 0u;

        var ident = new byte[30];
        ident[0] = 1;
        Encoding.ASCII.GetBytes("vorbis").CopyTo(ident, 1);
        ident[11] = (byte)channels;
        BinaryPrimitives.WriteUInt32LittleEndian(ident.AsSpan(12), (uint)sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(ident.AsSpan(20), 96_000);
        ident[28] = 0xB8;
        ident[29] = 1;
        Page(file, serial, sequence++, granule: 0, headerType: 2, ident);

        var comment = new byte[60];
        comment[0] = 3;
        Encoding.ASCII.GetBytes("vorbis").CopyTo(comment, 1);
        Page(file, serial, sequence++, granule: 0, headerType: 0, comment);

        for (var p = 1; p <= audioPages; p++)
        {
            // Big pages with "OggS" inside the filler: a reader must walk page structure, not trust the first hit.
            var body = new byte[4000 + p];
            Encoding.ASCII.GetBytes("OggS").CopyTo(body, 100);
            var last = p == audioPages;
            Page(file, serial, sequence++, totalFrames * p / audioPages, (byte)(last ? 4 : 0), body);
        }
    }

    private static void Page(Stream file, uint serial, uint sequence, long granule, byte headerType, byte[] body)
    {
        var lacing = new List<byte>();
        var left = body.Length;
        while (left >= 255)
        {
            lacing.Add(255);
            left -= 255;
        }

        lacing.Add((byte)left);
        var header = new byte[27 + lacing.Count];
        "OggS"u8.CopyTo(header);
        header[5] = headerType;
        BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(6), granule);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(14), serial);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(18), sequence);
        header[26] = (byte)lacing.Count;
        lacing.CopyTo(header, 27);
        file.Write(header);
        file.Write(body);
    }
}
