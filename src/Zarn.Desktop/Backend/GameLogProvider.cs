using Microsoft.Extensions.Logging;
using Zarn.Platform.Logging;

namespace Zarn.Desktop.Backend;

/// Sends the embedded server's log lines to the game's own log file.
internal sealed class GameLogProvider(ILog log) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new Logger(log, categoryName);

    public void Dispose()
    {
    }

    private sealed class Logger(ILog log, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information && logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
            {
                return;
            }

            var line = $"[{category}] {formatter(state, exception)}";
            if (exception is not null)
            {
                line += " (" + exception.GetType().Name + ": " + exception.Message + ")";
            }

            switch (logLevel)
            {
                case LogLevel.Information:
                    log.Info(line);
                    break;
                case LogLevel.Warning:
                    log.Warning(line);
                    break;
                default:
                    log.Error(line);
                    break;
            }
        }
    }
}
