using System.Diagnostics;
using System.Text.Json;
using Zarn.Desktop.Art;
using Zarn.Desktop.Config;
using Zarn.Desktop.Hosting;
using Zarn.Game.Scene;
using Zarn.Simulation;

namespace Zarn.Desktop;

/// Entry point of the desktop game: reads the command line and the settings, then opens the window
/// (or runs a subcommand). Exit codes: 0 done, 1 could not run, 2 wrong arguments.
public static class Program
{
    public static int Main(string[] args)
    {
        // Start-up is measured from the moment the process was started, not from here.
        var processStart = Process.GetCurrentProcess().StartTime;
        var parsed = CommandLine.Parse(args);
        if (parsed.ShowHelp)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (parsed.Error != null)
        {
            Console.Error.WriteLine("zarn: " + parsed.Error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        var options = parsed.Options!;
        if (parsed.Subcommand == "simulate")
        {
            // Only a data folder named on the command line is used; the player's own folder never is.
            var named = options.DataDir != DesktopOptions.DefaultDataDir() ? options.DataDir : null;
            return SimulateCommand.Run(parsed.SubcommandArgs.ToArray(), new SimulationDefaults(options.Seed, named, options.Clock),
                () => LoadSettings(options));
        }
        GameSettings settings;
        try
        {
            settings = LoadSettings(options);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException)
        {
            Console.Error.WriteLine("zarn: the settings cannot be read: " + e.Message);
            return 1;
        }
        if (options.ArtSheet != null)
        {
            return ArtSheet.Write(options.ArtSheet);
        }
        if (DataFolder.Prepare(options.DataDir) is { } problem)
        {
            Console.Error.WriteLine($"zarn: cannot use the data folder {options.DataDir}: {problem}");
            return 1;
        }
        return DesktopGame.Run(options, settings, processStart);
    }

    /// appsettings.json beside the program, ZARN_ environment variables over it, then the command line.
    public static GameSettings LoadSettings(DesktopOptions options)
    {
        var config = AppConfig.Load(Path.Combine(AppContext.BaseDirectory, "appsettings.json"));
        if (options.Server != null)
        {
            config["Server:Url"] = options.Server;
        }
        return SettingsBinder.Bind<GameSettings>(config, "Game");
    }
}
