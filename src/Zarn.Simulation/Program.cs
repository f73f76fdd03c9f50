using Zarn.Game.Scene;
using Zarn.Platform.Settings;

namespace Zarn.Simulation;

/// The simulation as a program of its own: the simulate command's options and output, without the window
/// program (the game's settings from appsettings.json beside it and ZARN_ environment variables).
public static class Program
{
    public static int Main(string[] args) => SimulateCommand.Run(args, new SimulationDefaults(), LoadSettings);

    private static GameSettings LoadSettings() =>
        SettingsReader.Bind<GameSettings>(SettingsReader.Open(Path.Combine(AppContext.BaseDirectory, "appsettings.json")), "Game");
}
