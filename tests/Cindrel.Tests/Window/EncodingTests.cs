using System.Buffers.Binary;
using System.IO.Compression;
using Cindrel.Desktop.Audio;
using Cindrel.Desktop.Capture;

namespace Cindrel.Tests.Window;

public class EncodingTests
{
    [Theory]
    [InlineData(3, 2)]
    [InlineData(4, 6)]
    public void Png_holds_the_pixels_it_was_given(int channels, int colourType)
    {
        const int w = 5, h = 3;
        var pixels = Enumerable.Range(0, w * h * channels).Select(i => (byte)(i * 7)).ToArray();
        var png = PngEncoder.Encode(pixels, w, h, channels);

        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        var chunks = Chunks(png).ToList();
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.Type));
        var ihdr = chunks[0].Data;
        Assert.Equal(w, BinaryPrimitives.ReadInt32BigEndian(ihdr));
        Assert.Equal(h, BinaryPrimitives.ReadInt32BigEndian(ihdr.AsSpan(4)));
        Assert.Equal(8, ihdr[8]);
        Assert.Equal(colourType, ihdr[9]);

        using var z = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        Assert.Equal(h * (1 + (w * channels)), rows.Length);
        for (var y = 0; y < h; y++)
        {
            Assert.Equal(0, rows[y * (1 + (w * channels))]);
            Assert.Equal(pixels.AsSpan(y * w * channels, w * channels).ToArray(), rows.AsSpan((y * (1 + (w * channels))) + 1, w * channels).ToArray());
        }
    }

    [Fact]
    public void Png_refuses_a_buffer_of_the_wrong_size() =>
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(new byte[10], 2, 2, 3));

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
        var seconds = s.Length / (float)Synth.SampleRate;
        Assert.InRange(seconds, minSeconds, maxSeconds);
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

    private static IEnumerable<(string Type, byte[] Data)> Chunks(byte[] png)
    {
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            yield return (type, png.AsSpan(at + 8, length).ToArray());
            at += 12 + length;
        }
    }
}
