namespace Zarn.Platform.Logging;

/// Keeps log lines in memory (tests read them back); optionally passes them on to another log.
public sealed class MemoryLog : ILog
{
    private readonly ILog? _next;
    private readonly List<string> _lines = new();
    private readonly object _gate = new();

    public MemoryLog(ILog? next = null)
    {
        _next = next;
    }

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate)
            {
                return _lines.ToArray();
            }
        }
    }

    public bool Contains(string text) => Lines.Any(l => l.Contains(text, StringComparison.Ordinal));

    public void Info(string message) => Add("INFO  " + message, l => _next?.Info(message));

    public void Warning(string message) => Add("WARN  " + message, l => _next?.Warning(message));

    public void Error(string message) => Add("ERROR " + message, l => _next?.Error(message));

    private void Add(string line, Action<string> forward)
    {
        lock (_gate)
        {
            _lines.Add(line);
            if (_lines.Count > 10_000)
            {
                _lines.RemoveRange(0, 5_000);
            }
        }
        forward(line);
    }
}
