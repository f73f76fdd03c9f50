using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Zarn.Simulation;

/// What a simulation counted: matches, results, violations (each kind once per match, the first ones described),
/// frames and their cost.
public sealed class SimulationReport
{
    private const int DescribedViolations = 40;
    private readonly HashSet<string> _thisMatch = new();
    private readonly List<string> _described = new();

    public int Matches { get; set; }

    public int Finished { get; set; }

    public int HumanWins { get; set; }

    public int Violations { get; private set; }

    public long Frames { get; private set; }

    /// Stopwatch ticks spent inside the engine's frames.
    public long FrameTicks { get; private set; }

    /// Managed bytes allocated inside the engine's frames.
    public long FrameAllocatedBytes { get; private set; }

    /// Coins the simulation put on the label between matches.
    public long ToppedUp { get; set; }

    /// Where violations are described (the match and frame they happened at).
    public int CurrentMatch { get; set; }

    public long MatchFrame { get; set; }

    public IReadOnlyList<string> Described => _described;

    public double MicrosecondsPerFrame => Frames == 0 ? 0 : FrameTicks * 1e6 / Stopwatch.Frequency / Frames;

    public double AllocatedBytesPerFrame => Frames == 0 ? 0 : FrameAllocatedBytes / (double)Frames;

    public bool Passed => Finished == Matches && Violations == 0;

    public void CountFrame(long ticks, long allocated)
    {
        Frames++;
        FrameTicks += ticks;
        FrameAllocatedBytes += allocated;
    }

    /// Counts a violation, once per kind and match, so a fault that lasts does not count every frame.
    public void Violation(string kind, string description)
    {
        if (!_thisMatch.Add(kind))
        {
            return;
        }
        Violations++;
        if (_described.Count < DescribedViolations)
        {
            _described.Add($"match {CurrentMatch}, frame {MatchFrame}: {description}");
        }
    }

    public void NewMatchStarted() => _thisMatch.Clear();

    /// The one line the command ends with.
    public string JsonLine(Action<Utf8JsonWriter>? extra = null)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("matches", Matches);
            json.WriteNumber("finished", Finished);
            json.WriteNumber("humanWins", HumanWins);
            json.WriteNumber("violations", Violations);
            json.WriteNumber("frames", Frames);
            json.WriteNumber("usPerFrame", Math.Round(MicrosecondsPerFrame, 2));
            json.WriteNumber("allocBytesPerFrame", Math.Round(AllocatedBytesPerFrame, 1));
            extra?.Invoke(json);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
