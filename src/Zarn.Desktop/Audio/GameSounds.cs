namespace Zarn.Desktop.Audio;

/// The game's own sounds: two music loops and the effects of the table and the menu, all synthesised.
public sealed class GameSounds : ISoundSet
{
    public void Register(SoundRegistry registry)
    {
        registry.Add("music:menu", 48f, loops: true, b => Music(b, MenuTune), sampleRate: 22050);
        registry.Add("music:table", 32f, loops: true, b => Music(b, TableTune), sampleRate: 22050);
        registry.Add("sfx:deal", 0.4f, loops: false, Deal);
        registry.Add("sfx:click", 0.1f, loops: false, Click);
        registry.Add("sfx:coin", 0.5f, loops: false, Coin);
        registry.Add("sfx:win", 1.4f, loops: false, Win);
        registry.Add("sfx:lose", 1.4f, loops: false, Lose);
        registry.Add("sfx:draw", 0.35f, loops: false, Draw);
        registry.Add("sfx:alert", 0.5f, loops: false, Alert);
    }

    /// A tune: a four-chord phrase (chord tones as note numbers), the tempo it prefers, and its arpeggio pattern.
    private sealed record Tune(int[][] Chords, float Bpm, int[] Pattern, int[] Melody);

    private static readonly Tune MenuTune = new(
        new[] { new[] { 60, 64, 67 }, new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 55, 59, 62 } },
        100f,
        new[] { 0, 1, 2, 1, 0, 1, 2, 1 },
        new[] { 76, -1, 79, 76, 74, -1, 72, -1, 72, -1, 76, 72, 69, -1, -1, -1, 72, -1, 69, 72, 77, -1, 76, -1, 74, -1, 71, 74, 79, -1, -1, -1 });

    private static readonly Tune TableTune = new(
        new[] { new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 60, 64, 67 }, new[] { 55, 59, 62 } },
        120f,
        new[] { 0, 2, 1, 2, 0, 2, 1, 2 },
        new[] { 69, 72, 76, -1, 74, 72, 71, -1, 72, -1, 69, -1, 65, -1, -1, -1, 67, 72, 76, -1, 79, 76, 72, -1, 74, -1, 71, -1, 67, -1, -1, -1 });

    // Whole four-bar phrases fill the clip exactly: the tempo bends a little so that they do.
    private static void Music(SoundBuffer b, Tune tune)
    {
        var barSeconds = 4 * 60f / tune.Bpm;
        var phrases = Math.Max(1, (int)MathF.Round(b.Seconds / (4 * barSeconds)));
        var bar = b.Seconds / (phrases * 4);
        var eighth = bar / 8;
        for (var phrase = 0; phrase < phrases; phrase++)
        {
            for (var c = 0; c < 4; c++)
            {
                var chord = tune.Chords[c];
                var t0 = (phrase * 4 + c) * bar;
                // Pad: the chord held softly under everything.
                foreach (var note in chord)
                {
                    b.Tone(t0, bar * 1.05, SoundBuffer.Note(note), Wave.Sine, 0.06f, attack: 0.25f, decay: 6f);
                }
                // Bass on the first and third beats.
                b.Tone(t0, bar * 0.48, SoundBuffer.Note(chord[0] - 12), Wave.Mellow, 0.22f, attack: 0.01f, decay: 0.6f);
                b.Tone(t0 + bar / 2, bar * 0.48, SoundBuffer.Note(chord[0] - 12), Wave.Mellow, 0.18f, attack: 0.01f, decay: 0.6f);
                // Arpeggio in eighths, an octave up.
                for (var i = 0; i < 8; i++)
                {
                    var note = chord[tune.Pattern[i]] + 12;
                    b.Tone(t0 + i * eighth, eighth * 1.8, SoundBuffer.Note(note), Wave.Triangle, 0.09f, attack: 0.004f, decay: 0.18f);
                }
                // Every other phrase a little melody on top, so the loop does not drone.
                if (phrase % 2 == 1)
                {
                    for (var i = 0; i < 8; i++)
                    {
                        var m = tune.Melody[c * 8 + i];
                        if (m > 0)
                        {
                            b.Tone(t0 + i * eighth, eighth * 2.5, SoundBuffer.Note(m), Wave.Mellow, 0.12f, attack: 0.01f, decay: 0.35f);
                        }
                    }
                }
            }
        }
    }

    private static void Deal(SoundBuffer b)
    {
        // A card flicked off the deck: a quick papery burst and a faint snap.
        b.Noise(0, 0.09, 0.9f, 0.55f, 0.2f, 0.002f, 0.025f, seed: 11);
        b.Tone(0.004, 0.03, 2200f, Wave.Sine, 0.15f, attack: 0.001f, decay: 0.008f, freqEnd: 1400f);
    }

    private static void Click(SoundBuffer b)
    {
        b.Tone(0, 0.06, 1250f, Wave.Sine, 0.6f, attack: 0.001f, decay: 0.015f, freqEnd: 900f);
        b.Noise(0, 0.01, 0.15f, 0.6f, 0.6f, 0.0005f, 0.003f, seed: 3);
    }

    private static void Coin(SoundBuffer b)
    {
        b.Tone(0, 0.12, SoundBuffer.Note(83), Wave.Square, 0.35f, attack: 0.002f, decay: 0.08f);
        b.Tone(0.08, 0.4, SoundBuffer.Note(88), Wave.Square, 0.35f, attack: 0.002f, decay: 0.15f);
    }

    private static void Win(SoundBuffer b)
    {
        var notes = new[] { 72, 76, 79, 84 };
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            b.Tone(i * 0.13, last ? 0.9 : 0.3, SoundBuffer.Note(notes[i]), Wave.Mellow, 0.4f, attack: 0.005f, decay: last ? 0.4f : 0.15f);
            b.Tone(i * 0.13, last ? 0.9 : 0.3, SoundBuffer.Note(notes[i] + 12), Wave.Sine, 0.1f, attack: 0.005f, decay: last ? 0.3f : 0.1f);
        }
        foreach (var n in new[] { 72, 76, 79 })
        {
            b.Tone(0.39, 0.95, SoundBuffer.Note(n), Wave.Sine, 0.12f, attack: 0.02f, decay: 0.5f);
        }
    }

    private static void Lose(SoundBuffer b)
    {
        var notes = new[] { 67, 66, 65 };
        for (var i = 0; i < notes.Length; i++)
        {
            b.Tone(i * 0.28, 0.3, SoundBuffer.Note(notes[i]), Wave.Triangle, 0.4f, attack: 0.01f, decay: 0.25f);
        }
        b.Tone(0.84, 0.55, SoundBuffer.Note(64), Wave.Triangle, 0.4f, attack: 0.01f, decay: 0.5f, freqEnd: SoundBuffer.Note(63));
    }

    private static void Draw(SoundBuffer b)
    {
        // A card slid off the pile: a soft rising swish.
        b.Noise(0, 0.3, 0.7f, 0.05f, 0.5f, 0.08f, 0.09f, seed: 5);
    }

    private static void Alert(SoundBuffer b)
    {
        b.Tone(0, 0.12, 880f, Wave.Square, 0.35f, attack: 0.003f, decay: 0.2f);
        b.Tone(0.18, 0.16, 1175f, Wave.Square, 0.35f, attack: 0.003f, decay: 0.2f);
    }
}
