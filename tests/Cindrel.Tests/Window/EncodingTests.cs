/*
 * Checks WavFile.Encode by reading header fields and samples back from their byte offsets, and
 * checks the sounds from Synth, still as floats, for length, loudness and range, and the music for
 * the seam where it loops.
 */
using System.Buffers.Binary;
using Cindrel.Desktop.Audio;

namespace Cindrel.Tests.Window;

public class EncodingTests
{
    [Fact]
    public void Wav_is_16_bit_mono_pcm_with_every_sample()
    {
        var samples = new[] { 0f, 1f, -1f, 0.5f, 2f };
        var wav = WavFile.Encode(samples, 44100);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal(samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        // Samples are scaled by 32767 and rounded: 0.5 gives 16383.5, stored as 16384. The
        // out-of-range 2 is held at the top value instead of wrapping to a negative one.
        short[] expected = [0, 32767, -32767, 16384, 32767];
        Assert.Equal(expected, Enumerable.Range(0, 5).Select(i => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + (2 * i)))));
    }

    public static TheoryData<string, float, float> Sounds => new()
    {
        { "click", 0.03f, 0.2f },
        { "win", 1f, 3f },
        { "music", 8f, 60f },
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Synthesised_sounds_are_audible_and_never_clip(string name, float minSeconds, float maxSeconds)
    {
        var s = name switch { "click" => Synth.Click(), "win" => Synth.WinJingle(), _ => Synth.MusicLoop() };
        // There is one float per sample, so the length over the rate gives seconds.
        var seconds = s.Length / (float)Synth.SampleRate;
        Assert.InRange(seconds, minSeconds, maxSeconds);
        // Staying within -1 and 1 means the 16-bit encoding has no peaks to cut, which would be
        // heard as distortion.
        Assert.All(s, v => Assert.InRange(v, -1f, 1f));
        Assert.True(s.Max(MathF.Abs) > 0.2f, "loud enough to hear");
    }

    [Fact]
    public void The_music_loop_joins_without_a_click()
    {
        var s = Synth.MusicLoop();
        // The jump from the last sample to the first is no bigger than ordinary neighbours.
        var steps = Enumerable.Range(1, s.Length - 1).Select(i => MathF.Abs(s[i] - s[i - 1])).Max();
        Assert.True(MathF.Abs(s[0] - s[^1]) <= steps);
    }
}
