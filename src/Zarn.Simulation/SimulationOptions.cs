/*
 * Turns the arguments of the simulate command into one read-only set of options, or into a message
 * saying what is wrong with them. Parse starts from the general options, lets the command's own
 * arguments override the seed and the data folder, and gives back a pair of which exactly one half
 * is null. SimulateCommand prints the message with the usage text and ends with 2, or passes the
 * values on to a single simulation or the soak run. Nothing is created or opened here; a data
 * folder is only a path so far.
 */
using System.Globalization;

namespace Zarn.Simulation;

/// What the simulate command was asked to do, read from its own arguments over the general options.
public sealed class SimulationOptions
{
    /// <summary>
    /// The defaults named in this text are plain words, so a default changed in Parse has to be
    /// changed here as well.
    /// </summary>
    public const string Usage = """
        Usage: Zarn.Desktop [options] simulate [--matches N] [--seats 2|3|4] [--seed S] [--human idle|bot] [--speed normal|fast]
                                         [--timer normal|relaxed] [--referee] [--data-dir DIR]
               Zarn.Desktop [options] simulate --soak [--matches N] [--seed S] [--data-dir DIR]
               Zarn.Desktop simulate --skill-duel [--matches N] [--seed S]
               Zarn.Simulation [the same simulate options]

        Plays whole offline matches on the headless host through the real scene, checking the table every frame,
        and ends with one JSON line. Exit code 0 only when every match finished and nothing was violated.

          --matches N       matches to play (default 10; with --soak 1000)
          --seats 2|3|4     seats at the table (default 2)
          --seed S          seed of the game's and the bot's random numbers (default 1)
          --human idle      the human gives no input; the turn timer plays for it (default)
          --human bot       a bot plays the human by pointer events, mistakes included
          --speed fast      the table's Fast game speed: waits, deal and flights at half their time
                            (default normal, the designed timings)
          --timer relaxed   the Relaxed turn timer, twice as long (default normal)
          --soak            one long run across 2, 3 and 4 seats and both human modes, which also checks that
                            cards and managed memory do not pile up (at match 1 and every 100 matches)
          --referee         follow every match on the rules model as well and count each place where the
                            table and the rules part as a violation ("rules")
          --data-dir DIR    data folder to use (default: a new temporary folder, removed afterwards)
          --skill-duel      the computer skills against each other on the rules alone (see --skill-duel --help)

        The local time stands at 2026-01-01 12:00 for the whole run (the desktop program's --clock before the word
        simulate names another moment), so a seed plays the same matches on any day.
        """;

    /// <summary>
    /// This default and those below hold for an object built without Parse, or for its help result;
    /// otherwise Parse sets each value from its own locals, so the two places must agree.
    /// </summary>
    public int Matches { get; init; } = 10;

    public int Seats { get; init; } = 2;

    public int Seed { get; init; } = 1;

    public bool Bot { get; init; }

    /// <summary>
    /// Sends the command to SoakRun, which takes seats and human mode from its own rotation and
    /// reads only Matches, Seed, Clock and DataDir from here.
    /// </summary>
    public bool Soak { get; init; }

    /// The Fast game speed of the settings panel.
    public bool Fast { get; init; }

    /// The Relaxed turn timer of the settings panel.
    public bool Relaxed { get; init; }

    /// Follow the matches on the rules model and report where they part.
    public bool Referee { get; init; }

    /// Null: a temporary folder.
    public string? DataDir { get; init; }

    /// <summary>
    /// No simulate argument sets this; it comes from the general options or stays at the fixed
    /// moment.
    /// </summary>
    public DateTime Clock { get; init; } = new(2026, 1, 1, 12, 0, 0);

    /// <summary>
    /// When true the other values are mere defaults, so the caller has to test this before it
    /// starts anything.
    /// </summary>
    public bool ShowHelp { get; init; }

    /// <summary>
    /// Reads from left to right and stops at the first error or help request; when an option is
    /// repeated, the last one counts.
    /// </summary>
    public static (SimulationOptions? Options, string? Error) Parse(IReadOnlyList<string> args, SimulationDefaults general)
    {
        // Stays null until --matches is read, because the default depends on --soak, which may
        // come later: "--matches 50 --soak" plays 50, "--soak" alone 1000.
        int? matches = null;
        var seats = 2;
        var seed = general.Seed ?? 1;
        var bot = false;
        var soak = false;
        var fast = false;
        var relaxed = false;
        var referee = false;
        var dataDir = general.DataDir;
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            string? value = null;
            // Only the first equals sign splits, so "--data-dir=a=b" names the folder "a=b". An
            // argument that begins with the sign is left whole and is refused below as unknown.
            var eq = name.IndexOf('=');
            if (eq > 0)
            {
                value = name[(eq + 1)..];
                name = name[..eq];
            }
            if (name is "--help" or "-h")
            {
                return (new SimulationOptions { ShowHelp = true }, null);
            }
            if (name == "--soak")
            {
                soak = true;
                continue;
            }
            if (name == "--referee")
            {
                referee = true;
                continue;
            }
            // Tested before a value is fetched, so a mistyped last option is called unknown and
            // not short of a value. A new option that takes a value needs an entry both here and
            // in the switch.
            if (name is not ("--matches" or "--seats" or "--seed" or "--human" or "--speed" or "--timer" or "--data-dir"))
            {
                return (null, $"Unknown simulate option '{name}'.");
            }
            // Null means there was no equals sign; "--seed=" gives an empty value instead, which
            // is refused without taking the next argument.
            if (value == null)
            {
                if (i + 1 >= args.Count)
                {
                    return (null, $"{name} needs a value.");
                }
                // Moves the index past the value so that the loop does not read it as an option; a
                // leading dash is no obstacle, which "--seed -5" relies on.
                value = args[++i];
            }
            switch (name)
            {
                case "--matches":
                    // NumberStyles.None admits digits only, so "-1", "+5" and "1,000" fail, as
                    // does a number too large for an int; the second test catches 0.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var m) || m < 1)
                    {
                        return (null, $"--matches wants a count of 1 or more, not '{value}'.");
                    }
                    matches = m;
                    break;
                case "--seats":
                    if (value is not ("2" or "3" or "4"))
                    {
                        return (null, $"--seats wants 2, 3 or 4, not '{value}'.");
                    }
                    // The check above leaves a single digit, so subtracting the character '0'
                    // gives its number: '3' becomes 3.
                    seats = value[0] - '0';
                    break;
                case "--seed":
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s))
                    {
                        return (null, $"--seed wants a whole number, not '{value}'.");
                    }
                    seed = s;
                    break;
                case "--human":
                    if (value is not ("idle" or "bot"))
                    {
                        return (null, $"--human wants idle or bot, not '{value}'.");
                    }
                    bot = value == "bot";
                    break;
                case "--speed":
                    if (value is not ("normal" or "fast"))
                    {
                        return (null, $"--speed wants normal or fast, not '{value}'.");
                    }
                    fast = value == "fast";
                    break;
                case "--timer":
                    if (value is not ("normal" or "relaxed"))
                    {
                        return (null, $"--timer wants normal or relaxed, not '{value}'.");
                    }
                    relaxed = value == "relaxed";
                    break;
                case "--data-dir":
                    // Path.GetFullPath throws on an empty path, so "--data-dir=" is turned into an
                    // ordinary argument error first.
                    if (value.Length == 0)
                    {
                        return (null, "--data-dir needs a folder.");
                    }
                    // Made absolute against the current directory now, so a later change of
                    // directory cannot move the folder.
                    dataDir = Path.GetFullPath(value);
                    break;
            }
        }
        return (new SimulationOptions
        {
            Matches = matches ?? (soak ? 1000 : 10),
            Seats = seats,
            Seed = seed,
            Bot = bot,
            Soak = soak,
            Fast = fast,
            Relaxed = relaxed,
            Referee = referee,
            DataDir = dataDir,
            Clock = general.Clock ?? new DateTime(2026, 1, 1, 12, 0, 0),
        }, null);
    }
}
