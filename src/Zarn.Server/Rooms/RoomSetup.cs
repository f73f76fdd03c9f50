using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Zarn.Game.Online;
using Zarn.Server.Hosting;
using Zarn.Server.Storage;

namespace Zarn.Server.Rooms;

/// <summary>Puts the room channel into a server: its services, its guard and its hub.</summary>
internal static class RoomSetup
{
    /// <summary>False when the store keeps no rooms (a store that has not learnt them yet): the server then has no room channel.</summary>
    public static bool Available(IZarnStore store) => store is IRoomStore;

    public static void AddServices(IServiceCollection services, IZarnStore store, ServerOptions options)
    {
        if (store is not IRoomStore rooms)
        {
            return;
        }

        var signalR = services.AddSignalR(hub =>
        {
            hub.EnableDetailedErrors = false;
            hub.MaximumReceiveMessageSize = 4 * 1024;
            hub.KeepAliveInterval = TimeSpan.FromSeconds(5);
            // Twice the clients' keep-alive (15 s unless they set less): at 15 s a client idle for that long was dropped at
            // the very moment its ping was due, so quiet players lost their connection in the middle of a match.
            hub.ClientTimeoutInterval = TimeSpan.FromSeconds(30);
        });
        RoomBackplane.Add(signalR, options);
        services.AddSingleton(store);
        services.AddSingleton(rooms);
        // The rooms' clock is handed over in a wrapper of their own: registered as the TimeProvider it would also
        // become SignalR's clock for keep-alives and time-outs, and a test's stepped clock would drop every client.
        services.AddSingleton(new RoomClock(options.TimeProvider));
        services.AddSingleton(new RoomSweepOptions(options.RoomSweepInterval));
        services.AddSingleton(new RoomDeals(options.RoomDealSeed));
        if (options.RoomTraceFile is { } traceFile)
        {
            services.AddSingleton(_ =>
            {
                var trace = new RoomTrace(traceFile);
                if (store is SqliteZarnStore sqlite)
                {
                    sqlite.GroupCommitBatched = trace.Batched;
                }

                return trace;
            });
        }

        services.AddSingleton<RoomService>();
        services.AddSingleton<RoomSweeper>();
        services.AddSingleton<IHostedService>(provider => provider.GetRequiredService<RoomSweeper>());
    }

    public static void Map(WebApplication app, IZarnStore store)
    {
        if (!Available(store))
        {
            return;
        }

        app.UseWebSockets();
        RoomAuthentication.Use(app, store);
        MapHub(app);
    }

    /// <summary>
    /// The hub at its path, with the endpoints and metadata the stock mapping gives it, except that its connection
    /// handler (the hub's method table with a compiled invoker for each method, the protocols) is built when the
    /// first client connects rather than at start: a game that is never played online does not carry it.
    /// </summary>
    private static void MapHub(WebApplication app)
    {
        var handler = new Lazy<HubConnectionHandler<RoomHub>>(
            () => app.Services.GetRequiredService<HubConnectionHandler<RoomHub>>(), LazyThreadSafetyMode.ExecutionAndPublication);
        var endpoints = app.MapConnections(RoomWire.HubPath, new HttpConnectionDispatcherOptions(),
            connections => connections.Run(connection => handler.Value.OnConnectedAsync(connection)));
        var attributes = typeof(RoomHub).GetCustomAttributes(inherit: true);
        endpoints.Add(endpoint =>
        {
            foreach (var attribute in attributes)
            {
                endpoint.Metadata.Add(attribute);
            }

            endpoint.Metadata.Add(new HubMetadata(typeof(RoomHub)));
        });
    }
}
