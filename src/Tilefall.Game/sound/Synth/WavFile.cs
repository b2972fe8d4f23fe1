/*
 * Converts a clip to and from the bytes of a WAV file with one fixed layout: a 44-byte header,
 * then little-endian 16-bit samples. Encode writes that layout and Decode accepts no other, so an
 * offset changed in one must change in the other. Both work on memory alone and share no state.
 */
using System.Buffers.Binary;

namespace Tilefall.sound.Synth;

/// <summary>Mono 16-bit PCM WAV files: written from a synthesised clip, read back to measure it.</summary>
public static class WavFile
{
    public static byte[] Encode(PcmClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        // Two bytes a sample: 3 samples make 6 data bytes, a file of 50 and a RIFF size of 42, as
        // that field leaves out the first 8 bytes.
        var dataBytes = clip.Samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (var i = 0; i < clip.Samples.Length; i++)
        {
            // The clamp keeps a loud sample from wrapping in the cast: 1.5 scales to 49150.5 and
            // is written as 32767.
            var value = Math.Clamp(Math.Round(clip.Samples[i] * 32767d), -32768d, 32767d);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + (2 * i))..], (short)value);
        }

        return bytes;
    }

    /// <summary>Reads a file this class wrote (mono, 16-bit, the data right after the format); null for anything else.</summary>
    public static PcmClip? Decode(string name, ReadOnlySpan<byte> bytes, bool loops)
    {
        // The length test comes first, since the slices after it would throw on shorter input.
        if (bytes.Length < 44 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8)
            || !bytes[12..16].SequenceEqual("fmt "u8) || !bytes[36..40].SequenceEqual("data"u8)
            || BinaryPrimitives.ReadInt16LittleEndian(bytes[20..]) != 1 || BinaryPrimitives.ReadInt16LittleEndian(bytes[22..]) != 1
            || BinaryPrimitives.ReadInt16LittleEndian(bytes[34..]) != 16)
        {
            return null;
        }

        var rate = BinaryPrimitives.ReadInt32LittleEndian(bytes[24..]);
        // A cut-off file yields the samples it still has, and an odd last byte is dropped: 7 bytes
        // give 3 samples.
        var count = Math.Min(BinaryPrimitives.ReadInt32LittleEndian(bytes[40..]), bytes.Length - 44) / 2;
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes[(44 + (2 * i))..]) / 32767f;
        }

        return new PcmClip(name, rate, samples, loops);
    }
}
