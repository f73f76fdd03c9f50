using Microsoft.AspNetCore.Builder;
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
        app.MapHub<RoomHub>(RoomWire.HubPath);
    }
}
