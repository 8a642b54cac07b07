/*
 * Builds the whole WAV in one array, a 44-byte header and then the samples, so synthesised sounds
 * can go through raylib's in-memory loaders.
 */
using System.Buffers.Binary;

namespace Cindrel.Desktop.Audio;

/// <summary>Wraps mono float samples as a 16-bit PCM WAV file in memory, the format raylib loads everywhere.</summary>
internal static class WavFile
{
    public static byte[] Encode(ReadOnlySpan<float> samples, int sampleRate)
    {
        var data = samples.Length * 2;
        var wav = new byte[44 + data];
        var w = wav.AsSpan();
        "RIFF"u8.CopyTo(w);
        // The RIFF size leaves out the 8 bytes of tag and size before it, so 44 - 8 gives 36.
        BinaryPrimitives.WriteInt32LittleEndian(w[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(w[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(w[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(w[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(w[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(w[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(w[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(w[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(w[34..], 16);
        "data"u8.CopyTo(w[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(w[40..], data);
        for (var i = 0; i < samples.Length; i++)
        {
            // Clamping before the cast keeps a sample beyond full scale from wrapping round: 2.0
            // scales to 65534 and is stored as 32767.
            var v = (short)Math.Clamp(MathF.Round(samples[i] * 32767f), -32768f, 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(w[(44 + (i * 2))..], v);
        }
        return wav;
    }
}
