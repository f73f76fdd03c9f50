namespace Zarn.Desktop.Audio;

/// A synthesised clip: mono samples in -1..1 at a sample rate.
public sealed record SynthClip(string Recipe, float[] Samples, int SampleRate, bool Loops)
{
    public float Seconds => Samples.Length / (float)SampleRate;

    /// The clip as a 16-bit mono WAV file in memory (what raylib loads).
    public byte[] ToWav()
    {
        var data = Samples.Length * 2;
        var bytes = new byte[44 + data];
        var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8);
        w.Write(36 + data);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(SampleRate);
        w.Write(SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(data);
        foreach (var s in Samples)
        {
            w.Write((short)Math.Clamp((int)MathF.Round(s * 32767f), -32768, 32767));
        }
        return bytes;
    }
}
