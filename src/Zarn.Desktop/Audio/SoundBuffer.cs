namespace Zarn.Desktop.Audio;

/// Mono samples being synthesised, with a few instruments to mix into them. In a looping buffer a note that runs
/// past the end continues at the start, so the loop has no seam.
public sealed class SoundBuffer
{
    public SoundBuffer(int sampleRate, float seconds, bool loops)
    {
        SampleRate = sampleRate;
        Samples = new float[Math.Max(1, (int)MathF.Round(seconds * sampleRate))];
        Loops = loops;
    }

    public int SampleRate { get; }

    public float[] Samples { get; }

    public bool Loops { get; }

    public float Seconds => Samples.Length / (float)SampleRate;

    /// A note: frequency glides from freq to freqEnd; the level rises over attack seconds, then decays
    /// exponentially with the given time constant, and fades to nothing over the last 10 ms of its length.
    public void Tone(double start, double length, float freq, Wave wave, float gain, float attack = 0.005f, float decay = 10f, float? freqEnd = null)
    {
        var s0 = (int)(start * SampleRate);
        var n = (int)(length * SampleRate);
        var f1 = freqEnd ?? freq;
        var phase = 0.0;
        var fade = Math.Max(1, (int)(0.01 * SampleRate));
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)SampleRate;
            var f = freq + (f1 - freq) * (i / (double)n);
            phase += f / SampleRate;
            var env = (t < attack ? t / attack : 1.0) * Math.Exp(-(t - Math.Min(t, attack)) / decay);
            if (n - i < fade)
            {
                env *= (n - i) / (double)fade;
            }
            Add(s0 + i, (float)(Oscillator(wave, phase) * env * gain));
        }
    }

    /// A burst of noise through a simple low-pass filter (cutoff 0..1, glides to cutoffEnd), with attack and decay.
    public void Noise(double start, double length, float gain, float cutoff, float cutoffEnd, float attack, float decay, int seed)
    {
        var rng = new Random(seed);
        var s0 = (int)(start * SampleRate);
        var n = (int)(length * SampleRate);
        var y = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            var k = cutoff + (cutoffEnd - cutoff) * (i / (float)n);
            y += k * ((float)(rng.NextDouble() * 2 - 1) - y);
            var env = (t < attack ? t / attack : 1f) * MathF.Exp(-MathF.Max(0f, t - attack) / decay);
            Add(s0 + i, y * env * gain);
        }
    }

    public void Add(int index, float value)
    {
        if (Loops)
        {
            index %= Samples.Length;
            if (index < 0)
            {
                index += Samples.Length;
            }
        }
        else if (index < 0 || index >= Samples.Length)
        {
            return;
        }
        Samples[index] += value;
    }

    /// Scales the whole clip so that its loudest sample sits at the given level.
    public void Normalise(float peak)
    {
        var max = 0f;
        foreach (var s in Samples)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }
        if (max <= 1e-9f)
        {
            return;
        }
        var k = peak / max;
        for (var i = 0; i < Samples.Length; i++)
        {
            Samples[i] *= k;
        }
    }

    /// Note number (69 = A4) to frequency.
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static double Oscillator(Wave wave, double phase)
    {
        var p = phase - Math.Floor(phase);
        return wave switch
        {
            Wave.Sine => Math.Sin(p * Math.Tau),
            Wave.Triangle => 4 * Math.Abs(p - 0.5) - 1,
            // Softened square: a few odd harmonics, bright without harshness.
            Wave.Square => (Math.Sin(p * Math.Tau) + Math.Sin(3 * p * Math.Tau) / 3 + Math.Sin(5 * p * Math.Tau) / 5) * 0.9,
            // A mellow pluck-like tone: fundamental with a touch of octave.
            _ => Math.Sin(p * Math.Tau) * 0.8 + Math.Sin(2 * p * Math.Tau) * 0.2,
        };
    }
}
