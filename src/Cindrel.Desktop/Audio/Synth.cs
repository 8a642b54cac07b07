namespace Cindrel.Desktop.Audio;

/// <summary>
/// The game's sounds, made from sine tones and a little noise: a soft pencil-tap click, a bright
/// win jingle and a gentle music-box loop. Mono float samples in -1..1.
/// </summary>
internal static class Synth
{
    public const int SampleRate = 44100;

    public static float[] Click()
    {
        var n = SampleRate * 60 / 1000;
        var s = new float[n];
        var rng = new Random(7);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            var body = MathF.Sin(2 * MathF.PI * 1650 * t) * MathF.Exp(-t * 90);
            var knock = MathF.Sin(2 * MathF.PI * 420 * t) * MathF.Exp(-t * 60) * 0.6f;
            var tick = ((float)rng.NextDouble() - 0.5f) * MathF.Exp(-t * 900) * 0.8f;
            s[i] = (body + knock + tick) * 0.55f;
        }
        return s;
    }

    public static float[] WinJingle()
    {
        var s = new float[(int)(SampleRate * 1.6f)];
        // Rising C major arpeggio, then a chord that rings out.
        (float At, float Freq, float Gain)[] notes =
        [
            (0.00f, 523.25f, 0.5f), (0.11f, 659.25f, 0.5f), (0.22f, 783.99f, 0.5f), (0.33f, 1046.5f, 0.55f),
            (0.50f, 783.99f, 0.3f), (0.50f, 1046.5f, 0.35f), (0.50f, 1318.5f, 0.35f),
        ];
        foreach (var (at, freq, gain) in notes)
        {
            Bell(s, (int)(at * SampleRate), freq, gain, decay: 3.2f);
        }
        Normalise(s, 0.8f);
        return s;
    }

    /// <summary>A seamless loop: chords and a music-box melody whose tails wrap round to the start.</summary>
    public static float[] MusicLoop()
    {
        const float bpm = 84f;
        var beat = 60f / bpm;
        const int bars = 8;
        var s = new float[(int)(bars * 4 * beat * SampleRate)];
        // C - Am - F - G, twice, each chord two beats of soft pad under a plucked melody.
        float[][] chords =
        [
            [261.63f, 329.63f, 392.00f], [220.00f, 261.63f, 329.63f], [174.61f, 220.00f, 261.63f], [196.00f, 246.94f, 293.66f],
        ];
        float[] bass = [130.81f, 110.00f, 87.31f, 98.00f];
        for (var bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar % 4];
            var start = (int)(bar * 4 * beat * SampleRate);
            foreach (var f in chord)
            {
                Pad(s, start, (int)(4 * beat * SampleRate), f, 0.06f);
            }
            Bell(s, start, bass[bar % 4], 0.22f, decay: 1.4f);
            Bell(s, start + (int)(2 * beat * SampleRate), bass[bar % 4], 0.14f, decay: 1.6f);
        }
        // A pentatonic tune, one note per half beat, with rests marked 0.
        float[] melody =
        [
            659.25f, 0, 783.99f, 659.25f, 587.33f, 0, 523.25f, 0, 440.00f, 523.25f, 587.33f, 0, 659.25f, 0, 0, 0,
            698.46f, 0, 659.25f, 587.33f, 523.25f, 0, 440.00f, 0, 587.33f, 0, 493.88f, 0, 392.00f, 0, 0, 0,
            659.25f, 783.99f, 880.00f, 0, 783.99f, 659.25f, 587.33f, 0, 523.25f, 0, 587.33f, 659.25f, 523.25f, 0, 0, 0,
            440.00f, 0, 523.25f, 0, 698.46f, 659.25f, 587.33f, 0, 493.88f, 0, 587.33f, 0, 523.25f, 0, 0, 0,
        ];
        for (var i = 0; i < melody.Length; i++)
        {
            if (melody[i] > 0)
            {
                Bell(s, (int)(i * beat / 2 * SampleRate), melody[i], 0.2f, decay: 2.6f);
            }
        }
        Normalise(s, 0.45f);
        return s;
    }

    /// <summary>A bell-like pluck: a sine with two soft overtones and an exponential decay, wrapping at the end.</summary>
    private static void Bell(float[] s, int start, float freq, float gain, float decay)
    {
        var length = Math.Min(s.Length, (int)(SampleRate * 4f / decay));
        for (var i = 0; i < length; i++)
        {
            var t = i / (float)SampleRate;
            var attack = MathF.Min(1, t * 400);
            var env = attack * MathF.Exp(-t * decay);
            var v = MathF.Sin(2 * MathF.PI * freq * t) + (0.3f * MathF.Sin(2 * MathF.PI * freq * 2 * t) * MathF.Exp(-t * decay * 2)) + (0.12f * MathF.Sin(2 * MathF.PI * freq * 3.01f * t) * MathF.Exp(-t * decay * 3));
            s[(start + i) % s.Length] += v * env * gain;
        }
    }

    /// <summary>A slow-swelling pad of two slightly detuned sines.</summary>
    private static void Pad(float[] s, int start, int length, float freq, float gain)
    {
        for (var i = 0; i < length; i++)
        {
            var t = i / (float)SampleRate;
            var x = i / (float)length;
            var env = MathF.Sin(MathF.PI * x);
            var v = MathF.Sin(2 * MathF.PI * freq * t) + MathF.Sin(2 * MathF.PI * freq * 1.004f * t);
            s[(start + i) % s.Length] += v * env * env * gain;
        }
    }

    private static void Normalise(float[] s, float peak)
    {
        var max = 1e-6f;
        foreach (var v in s)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }
        var k = peak / max;
        for (var i = 0; i < s.Length; i++)
        {
            s[i] *= k;
        }
    }
}
