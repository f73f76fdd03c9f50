using System.Globalization;

namespace Zarn.Desktop.Hosting;

/// Reads the program's arguments: general options, then optionally a subcommand word with its own arguments.
public static class CommandLine
{
    private static readonly string[] ClockFormats = ["yyyy-MM-dd'T'HH:mm", "yyyy-MM-dd'T'HH:mm:ss"];

    public const string Usage = """
        Usage: Zarn.Desktop [options]
               Zarn.Desktop [options] simulate [simulate options]

        Options:
          --data-dir DIR          where preferences, the device id, credentials and the log live
                                  (default: $XDG_DATA_HOME/zarn or ~/.local/share/zarn)
          --seed N                seed of the game's random numbers (whole number)
          --clock YYYY-MM-DDTHH:MM  local date and time at start; the clock runs on from there
          --frames N              run N frames (N >= 1), then exit
          --screenshot FILE       with --frames: save the last frame as a PNG file
          --server URL[,URL...]   use the game server at this http(s) address instead of the built-in one;
                                  more addresses (a comma list, or --server again) are other nodes of the
                                  same service, which online play moves to when its node stops answering
          --art-sheet FILE        paint every picture of the catalogue onto one PNG sheet, then exit
          --help                  show this text
        """;

    private static readonly string[] Subcommands = { "simulate" };

    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        string dataDir = DesktopOptions.DefaultDataDir();
        int? seed = null;
        int? frames = null;
        DateTime? clock = null;
        string? screenshot = null, artSheet = null;
        var servers = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith('-'))
            {
                if (!Subcommands.Contains(arg))
                {
                    return CommandLineResult.Fail($"Unknown command '{arg}'.");
                }
                var general = new DesktopOptions { DataDir = dataDir, Seed = seed, Clock = clock, Frames = frames, Screenshot = screenshot, Server = servers.FirstOrDefault(), Servers = servers };
                return new CommandLineResult { Options = general, Subcommand = arg, SubcommandArgs = args.Skip(i + 1).ToArray() };
            }
            if (arg is "--help" or "-h")
            {
                return new CommandLineResult { ShowHelp = true };
            }
            var name = arg;
            string? value = null;
            var eq = arg.IndexOf('=');
            if (eq > 0)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
            }
            if (name is not ("--data-dir" or "--seed" or "--clock" or "--frames" or "--screenshot" or "--server" or "--art-sheet"))
            {
                return CommandLineResult.Fail($"Unknown option '{name}'.");
            }
            if (value == null)
            {
                if (i + 1 >= args.Count)
                {
                    return CommandLineResult.Fail($"{name} needs a value.");
                }
                value = args[++i];
            }
            switch (name)
            {
                case "--data-dir":
                    if (value.Length == 0)
                    {
                        return CommandLineResult.Fail("--data-dir needs a folder.");
                    }
                    dataDir = Path.GetFullPath(value);
                    break;
                case "--seed":
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s))
                    {
                        return CommandLineResult.Fail($"--seed wants a whole number, not '{value}'.");
                    }
                    seed = s;
                    break;
                case "--clock":
                    if (!DateTime.TryParseExact(value, ClockFormats, CultureInfo.InvariantCulture,
                            DateTimeStyles.None, out var c))
                    {
                        return CommandLineResult.Fail($"--clock wants YYYY-MM-DDTHH:MM, not '{value}'.");
                    }
                    clock = c;
                    break;
                case "--frames":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var f) || f < 1)
                    {
                        return CommandLineResult.Fail($"--frames wants a count of 1 or more, not '{value}'.");
                    }
                    frames = f;
                    break;
                case "--screenshot":
                    if (value.Length == 0)
                    {
                        return CommandLineResult.Fail("--screenshot needs a file name.");
                    }
                    screenshot = Path.GetFullPath(value);
                    break;
                case "--server":
                    foreach (var address in value.Split(',', StringSplitOptions.TrimEntries))
                    {
                        if (ServerAddress.Problem(address) is { } unsafeAddress)
                        {
                            return CommandLineResult.Fail(unsafeAddress);
                        }
                        if (!servers.Contains(address))
                        {
                            servers.Add(address);
                        }
                    }
                    break;
                case "--art-sheet":
                    if (value.Length == 0)
                    {
                        return CommandLineResult.Fail("--art-sheet needs a file name.");
                    }
                    artSheet = Path.GetFullPath(value);
                    break;
            }
        }
        if (screenshot != null && frames == null)
        {
            return CommandLineResult.Fail("--screenshot needs --frames.");
        }
        return new CommandLineResult
        {
            Options = new DesktopOptions { DataDir = dataDir, Seed = seed, Clock = clock, Frames = frames, Screenshot = screenshot, Server = servers.FirstOrDefault(), Servers = servers, ArtSheet = artSheet },
        };
    }
}
