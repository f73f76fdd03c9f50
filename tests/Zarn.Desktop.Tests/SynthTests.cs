using Zarn.Desktop.Audio;

namespace Zarn.Desktop.Tests;

public class SynthTests
{
    public static TheoryData<string, float> Recipes => new()
    {
        { "music:menu", 48f }, { "music:table", 32f }, { "sfx:deal", 0.4f }, { "sfx:click", 0.1f }, { "sfx:coin", 0.5f },
        { "sfx:win", 1.4f }, { "sfx:lose", 1.4f }, { "sfx:draw", 0.35f }, { "sfx:alert", 0.5f },
    };

    [Theory]
    [MemberData(nameof(Recipes))]
    public void Each_clip_has_its_length_is_audible_and_never_clips(string recipe, float seconds)
    {
        var clip = SoundRegistry.Default.Render(recipe)!;
        Assert.Equal((int)MathF.Round(seconds * clip.SampleRate), clip.Samples.Length);
        var peak = clip.Samples.Max(MathF.Abs);
        var rms = MathF.Sqrt(clip.Samples.Average(s => s * s));
        Assert.InRange(peak, 0.5f, SoundRegistry.Peak + 1e-4f);
        Assert.True(rms > 0.02f, $"{recipe} is nearly silent (rms {rms})");
        Assert.DoesNotContain(clip.Samples, float.IsNaN);
    }

    [Fact]
    public void A_clip_asked_for_at_another_length_is_made_at_that_length()
    {
        var shortMusic = SoundRegistry.Default.Render("music:table", 16f)!;
        Assert.Equal(16 * shortMusic.SampleRate, shortMusic.Samples.Length);
        var longClick = SoundRegistry.Default.Render("sfx:click", 1f)!;
        Assert.Equal(longClick.SampleRate, longClick.Samples.Length);
        // The click itself is short: the rest is silence, not a stretched sound.
        Assert.True(longClick.Samples.Skip(longClick.SampleRate / 2).All(s => s == 0f));
    }

    [Theory]
    [InlineData("music:menu")]
    [InlineData("music:table")]
    public void Music_loops_without_a_seam(string recipe)
    {
        var s = SoundRegistry.Default.Render(recipe)!.Samples;
        var steps = new float[s.Length - 1];
        for (var i = 1; i < s.Length; i++)
        {
            steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        }
        Array.Sort(steps);
        // The jump from the last sample back to the first is no bigger than the clip's ordinary large steps.
        var join = MathF.Abs(s[0] - s[^1]);
        Assert.True(join <= steps[(int)(steps.Length * 0.999)], $"seam of {join}");
    }

    [Fact]
    public void An_unknown_recipe_is_silent_and_reported_once()
    {
        var registry = new SoundRegistry();
        var warnings = new List<string>();
        registry.Warn = warnings.Add;
        Assert.Null(registry.Render("sfx:kazoo"));
        Assert.Null(registry.Render("sfx:kazoo"));
        registry.Add("sfx:broken", 1f, false, _ => throw new InvalidOperationException("no"));
        Assert.Null(registry.Render("sfx:broken"));
        Assert.Equal(2, warnings.Count);
    }

    [Fact]
    public void The_wav_form_is_16_bit_mono_at_the_clip_rate()
    {
        var clip = SoundRegistry.Default.Render("sfx:coin")!;
        var wav = clip.ToWav();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(wav.Length - 8, BitConverter.ToInt32(wav, 4));
        Assert.Equal(1, BitConverter.ToInt16(wav, 22));
        Assert.Equal(clip.SampleRate, BitConverter.ToInt32(wav, 24));
        Assert.Equal(16, BitConverter.ToInt16(wav, 34));
        Assert.Equal(clip.Samples.Length * 2, BitConverter.ToInt32(wav, 40));
        var loudest = clip.Samples.Select(MathF.Abs).Max();
        var i = Array.FindIndex(clip.Samples, x => MathF.Abs(x) == loudest);
        Assert.Equal((short)MathF.Round(clip.Samples[i] * 32767f), BitConverter.ToInt16(wav, 44 + 2 * i));
    }
}
