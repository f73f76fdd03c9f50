/*
 * Plays three pairings of computer strategies through SkillDuel.Play, each with the same match
 * count and seed, and reports who won how often. SimulateCommand asks Wants first and then hands
 * over the whole argument list, so these arguments are read here and not by SimulationOptions.
 * Readable lines go to the error writer as pairings finish, which leaves the output writer with
 * the JSON line alone.
 */
using System.Globalization;
using System.Text.Json;
using Zarn.Game.Table.Rules;

namespace Zarn.Simulation;

/// "simulate --skill-duel": the computer skills against each other in two-seat matches on the rules model alone
/// (no scene, no timings), each pairing over the same number of matches; one line per pairing and a JSON line.
public static class SkillDuelRun
{
    public const string Usage = """
        Usage: Zarn.Desktop simulate --skill-duel [--matches N] [--seed S]

        Plays N two-seat matches for each pairing of the computer skills (Normal and Hard against Easy, Hard
        against Normal), the two skills swapping seats every match, and prints each stronger skill's share of
        the wins. Exit code 0 when every match finished.
          --matches N   matches per pairing (default 1000)
          --seed S      seed of the shuffles and the rules' random numbers (default 1)
        """;

    public static bool Wants(IReadOnlyList<string> args) => args.Contains("--skill-duel");

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        var matches = 1000;
        // The general options are not passed in, so only a --seed among these arguments changes
        // this.
        var seed = 1;
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (name == "--skill-duel")
            {
                continue;
            }
            // The order of the tests matters: the name and the presence of a next argument are
            // settled before that argument is read. "--matches 0" is refused, while "--seed 0" and
            // "--seed -3" pass.
            if (name is not ("--matches" or "--seed") || i + 1 >= args.Count ||
                !int.TryParse(args[i + 1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) ||
                (name == "--matches" && value < 1))
            {
                errors.WriteLine($"zarn simulate: '{name}' is not understood here.");
                errors.WriteLine(Usage);
                return 2;
            }
            // Skips the value just read; the loop's own step then leaves the pair behind.
            i++;
            if (name == "--matches")
            {
                matches = value;
            }
            else
            {
                seed = value;
            }
        }
        // The stronger skill stands first in each pair, which makes FirstShare the stronger one's
        // share.
        var pairings = new (IComputerStrategy, IComputerStrategy)[]
        {
            (NormalStrategy.Instance, EasyStrategy.Instance),
            (HardStrategy.Instance, EasyStrategy.Instance),
            (HardStrategy.Instance, NormalStrategy.Instance),
        };
        var results = new List<DuelResult>();
        var started = System.Diagnostics.Stopwatch.StartNew();
        foreach (var (a, b) in pairings)
        {
            var r = SkillDuel.Play(a, b, matches, seed);
            results.Add(r);
            // The invariant culture keeps the decimal point the same on every machine; FirstShare
            // is a fraction, so 0.625 is shown as 62.5 percent.
            errors.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{r.First} vs {r.Second}: {r.FirstWins}-{r.SecondWins} over {r.Matches} matches ({r.FirstShare:P1}), {r.Unfinished} unfinished, {r.Moves} moves"));
        }
        // The member names become the JSON keys as written, so renaming one changes the output for
        // whoever reads it.
        var json = JsonSerializer.Serialize(new
        {
            skillDuel = results.Select(r => new
            {
                first = r.First,
                second = r.Second,
                matches = r.Matches,
                firstWins = r.FirstWins,
                secondWins = r.SecondWins,
                unfinished = r.Unfinished,
                firstShare = Math.Round(r.FirstShare, 4),
            }),
            seed,
            seconds = Math.Round(started.Elapsed.TotalSeconds, 2),
        });
        output.WriteLine(json);
        // One unfinished match in any pairing gives 1; the shares of wins have no influence.
        return results.All(r => r.Unfinished == 0) ? 0 : 1;
    }
}
