using System.Collections.Concurrent;
using Zarn.Desktop.Hosting;

namespace Zarn.Desktop.Audio;

/// Sound recipes by their full name ("sfx:click", "music:menu"): each says how long it is by nature, whether it
/// loops, and how to synthesise it into a buffer. A clip asked for at another length is made at that length
/// (music fits whole phrases into it); an unknown recipe gives null and is reported once, never an exception.
public sealed class SoundRegistry
{
    /// Loudest sample of a finished clip: head-room so that two sounds at once rarely clip.
    public const float Peak = 0.8f;

    private static readonly Lazy<SoundRegistry> DefaultRegistry = new(() => Discover());

    private readonly ConcurrentDictionary<string, Recipe> _recipes = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, byte> _reported = new(StringComparer.Ordinal);

    public static SoundRegistry Default => DefaultRegistry.Value;

    public Action<string>? Warn { get; set; }

    public IEnumerable<string> Recipes => _recipes.Keys.OrderBy(k => k, StringComparer.Ordinal);

    /// Adds a recipe. sampleRate 44100 suits effects; music is made at 22050 to keep it small.
    public void Add(string recipe, float naturalSeconds, bool loops, Action<SoundBuffer> make, int sampleRate = 44100)
    {
        if (!_recipes.TryAdd(recipe, new Recipe(naturalSeconds, loops, make, sampleRate)))
        {
            throw new InvalidOperationException($"The sound recipe '{recipe}' is registered twice.");
        }
    }

    public bool Knows(string recipe) => _recipes.ContainsKey(recipe);

    public float NaturalSeconds(string recipe) => _recipes.TryGetValue(recipe, out var r) ? r.Seconds : 0f;

    /// Synthesises a recipe; seconds <= 0 means its natural length.
    public SynthClip? Render(string recipe, float seconds = 0f)
    {
        if (!_recipes.TryGetValue(recipe, out var r))
        {
            Report(recipe, $"No sound recipe '{recipe}'; it stays silent.");
            return null;
        }
        var length = seconds > 0f ? Math.Min(seconds, 600f) : r.Seconds;
        var buffer = new SoundBuffer(r.SampleRate, length, r.Loops);
        try
        {
            r.Make(buffer);
        }
        catch (Exception e)
        {
            Report(recipe, $"Making the sound '{recipe}' failed ({e.GetType().Name}: {e.Message}); it stays silent.");
            return null;
        }
        buffer.Normalise(Peak);
        return new SynthClip(recipe, buffer.Samples, buffer.SampleRate, r.Loops);
    }

    private void Report(string recipe, string message)
    {
        if (_reported.TryAdd(recipe, 0))
        {
            Warn?.Invoke(message);
        }
    }

    /// A new registry of every ISoundSet in the desktop assembly, telling warn of each recipe it could not make.
    public static SoundRegistry Discover(Action<string>? warn = null)
    {
        var registry = new SoundRegistry { Warn = warn };
        foreach (var set in Discovery.CreateAll<ISoundSet>())
        {
            set.Register(registry);
        }
        return registry;
    }

    private sealed record Recipe(float Seconds, bool Loops, Action<SoundBuffer> Make, int SampleRate);
}
