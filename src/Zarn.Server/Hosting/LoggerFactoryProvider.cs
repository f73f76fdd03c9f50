using Microsoft.Extensions.Logging;

namespace Zarn.Server.Hosting;

/// <summary>Lets a host hand its own logger factory to the server as the provider of its log lines.</summary>
public sealed class LoggerFactoryProvider(ILoggerFactory factory) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => factory.CreateLogger(categoryName);

    // The factory belongs to the host, which disposes it.
    public void Dispose()
    {
    }
}
