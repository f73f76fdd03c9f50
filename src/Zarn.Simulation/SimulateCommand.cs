
namespace Zarn.Simulation;

/// The "simulate" subcommand: whole matches on the headless host through the real scene, checked every frame,
/// ending with one JSON line. Exit code 0 only when every match finished without a violation, 1 otherwise,
/// 2 for wrong arguments.
public static class SimulateCommand
{
    /// general: what the program's own options set before the word "simulate"; loadSettings reads the game's
    /// settings (it may throw when they cannot be read).
    public static int Run(string[] args, SimulationDefaults general, Func<Zarn.Game.Scene.GameSettings> loadSettings)
    {
        if (SkillDuelRun.Wants(args))
        {
            return SkillDuelRun.Run(args, Console.Out, Console.Error);
        }
        var (options, error) = SimulationOptions.Parse(args, general);
        if (options == null)
        {
            Console.Error.WriteLine("zarn simulate: " + error);
            Console.Error.WriteLine(SimulationOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.Out.WriteLine(SimulationOptions.Usage);
            return 0;
        }
        Zarn.Game.Scene.GameSettings settings;
        try
        {
            settings = loadSettings();
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidDataException or IOException)
        {
            Console.Error.WriteLine("zarn simulate: the settings cannot be read: " + e.Message);
            return 1;
        }
        if (options.Soak)
        {
            return SoakRun.Run(options, settings, Console.Out, Console.Error);
        }
        using var simulation = new TableSimulation(settings, options.Seed, options.Clock, options.DataDir);
        simulation.UsePace(options.Fast, options.Relaxed);
        if (options.Referee)
        {
            simulation.FollowRules();
        }
        for (var i = 0; i < options.Matches; i++)
        {
            simulation.PlayMatch(options.Seats, options.Bot);
        }
        var report = simulation.Report;
        if (options.Bot)
        {
            Console.Error.WriteLine("bot: " + string.Join(", ", simulation.BotCounts.Select(p => $"{p.Key} {p.Value}")) +
                $"; clicks that fell back to operations {simulation.NavigationFallbacks}" +
                (simulation.NavigationFallbacks > 0 ? " (" + string.Join(", ", simulation.FallbackControls.Distinct()) + ")" : ""));
        }
        if (options.Referee)
        {
            Console.Error.WriteLine($"referee: {simulation.RulesChecked.Moves} moves and {simulation.RulesChecked.Positions} positions checked against the rules model");
        }
        foreach (var line in report.Described)
        {
            Console.Error.WriteLine("violation: " + line);
        }
        Console.Out.WriteLine(report.JsonLine());
        return report.Passed ? 0 : 1;
    }
}
