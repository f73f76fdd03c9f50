using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;
using Zarn.Server.Hosting;

ServerOptions options;
try
{
    options = ServerConfiguration.ToOptions(ServerConfiguration.Build(args, AppContext.BaseDirectory));
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

using var loggers = LoggerFactory.Create(logging => logging.AddSimpleConsole(console =>
{
    console.SingleLine = true;
    console.TimestampFormat = "HH:mm:ss ";
}));
options.LoggerProvider = new LoggerFactoryProvider(loggers);

using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.Cancel();
};
using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
{
    context.Cancel = true;
    stop.Cancel();
});

ZarnServerHandle server;
try
{
    server = await ZarnServer.StartAsync(options, stop.Token);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
catch (System.Data.Common.DbException e) when (options.PostgresConnectionString is { Length: > 0 })
{
    // Npgsql's messages name the host and the failure, never the password. (Caught by its base type, so a server
    // on the SQLite file does not load the PostgreSQL client for this clause.)
    Console.Error.WriteLine($"The PostgreSQL store could not be opened: {e.Message}");
    return 1;
}

Console.WriteLine($"Zarn server listening on {string.Join(", ", server.Addresses)}; Ctrl+C stops it.");
try
{
    await Task.Delay(Timeout.Infinite, stop.Token);
}
catch (OperationCanceledException)
{
}

await server.StopAsync();
return 0;
