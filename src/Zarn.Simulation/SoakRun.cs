using Zarn.Game.Scene;

namespace Zarn.Simulation;

/// The long run: matches across two, three and four seats and both human modes in one process and one scene.
/// After the first match and every hundredth, with the table cleared, it counts the card objects the process
/// still holds and its managed memory after a full collection; neither may grow beyond the first measurement.
public static class SoakRun
{
    /// Managed memory may differ this much from the first measurement (caches that fill once, log buffers).
    public const long MemoryToleranceBytes = 1 << 20;

    private static readonly (int Seats, bool Bot)[] Rotation = [(2, false), (3, true), (4, false), (2, true), (3, false), (4, true)];

    public static int Run(SimulationOptions options, GameSettings settings, TextWriter output, TextWriter progress)
    {
        using var simulation = new TableSimulation(settings, options.Seed, options.Clock, options.DataDir);
        var report = simulation.Report;
        long firstMemory = 0, lastMemory = 0;
        int firstCards = 0, lastCards = 0;
        for (var match = 1; match <= options.Matches; match++)
        {
            var (seats, bot) = Rotation[(match - 1) % Rotation.Length];
            simulation.PlayMatch(seats, bot);
            if (match != 1 && match % 100 != 0 && match != options.Matches)
            {
                continue;
            }
            (lastCards, lastMemory) = Measure(simulation);
            progress.WriteLine($"soak: after match {match}: {report.Finished} finished, {report.Violations} violations, " +
                $"{lastCards} card objects held, {lastMemory / 1024.0:0} KB managed");
            if (match == 1)
            {
                (firstCards, firstMemory) = (lastCards, lastMemory);
                continue;
            }
            if (lastCards > firstCards)
            {
                report.Violation("cards-held", $"after match {match} the process holds {lastCards} card objects, after the first {firstCards}");
            }
            if (lastMemory > firstMemory + MemoryToleranceBytes)
            {
                report.Violation("memory", $"after match {match} managed memory is {lastMemory} bytes, after the first {firstMemory}");
            }
        }
        foreach (var line in report.Described)
        {
            progress.WriteLine("violation: " + line);
        }
        output.WriteLine(report.JsonLine(json =>
        {
            json.WriteNumber("cardObjectsHeldAfterFirst", firstCards);
            json.WriteNumber("cardObjectsHeldAfterLast", lastCards);
            json.WriteNumber("managedBytesAfterFirst", firstMemory);
            json.WriteNumber("managedBytesAfterLast", lastMemory);
        }));
        return report.Passed ? 0 : 1;
    }

    /// With the table cleared: card objects still reachable, and managed memory after a full collection.
    public static (int Cards, long Bytes) Measure(TableSimulation simulation)
    {
        simulation.LeaveToHome();
        // The pointer comes to rest on the menu, as a player's would; what it hovered last is forgotten.
        simulation.Host.Move(new System.Numerics.Vector2(4f, 716f));
        for (var i = 0; i < 10; i++)
        {
            simulation.Step();
        }
        var cards = simulation.Checks.LiveCardObjects();
        return (cards, GC.GetTotalMemory(forceFullCollection: true));
    }
}
