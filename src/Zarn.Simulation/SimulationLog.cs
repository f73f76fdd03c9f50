using Zarn.Platform.Logging;

namespace Zarn.Simulation;

/// The simulation's log: lines go to the log file of its data folder; the last error is kept for the report.
public sealed class SimulationLog : ILog
{
    private readonly ILog _next;

    public SimulationLog(ILog next)
    {
        _next = next;
    }

    public string LastError { get; private set; } = "";

    public void Info(string message) => _next.Info(message);

    public void Warning(string message) => _next.Warning(message);

    public void Error(string message)
    {
        LastError = message;
        _next.Error(message);
    }
}
