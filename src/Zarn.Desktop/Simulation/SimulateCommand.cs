using Zarn.Desktop.Hosting;

namespace Zarn.Desktop.Simulation;

/// The "simulate" subcommand; this build does not include it yet.
public static class SimulateCommand
{
    public static int Run(string[] args, DesktopOptions general)
    {
        Console.Error.WriteLine("simulate is not available in this build");
        return 2;
    }
}
