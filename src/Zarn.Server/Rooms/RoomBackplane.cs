using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.DependencyInjection;
using StackExchange.Redis;
using Zarn.Server.Hosting;

namespace Zarn.Server.Rooms;

/// <summary>
/// The room channel across nodes: with a Redis server set, a message to a device (or a group) is published there
/// and every node delivers it to the connections it holds, so players of one room may sit on different nodes.
/// </summary>
internal static class RoomBackplane
{
    /// <summary>The start of our channel names, so that other programs on the same Redis see none of our messages.</summary>
    public const string ChannelPrefix = "zarn-rooms";

    /// <summary>
    /// The channel names of this deployment: the nodes of one deployment share its database, so its name keeps
    /// two deployments on one Redis (or two test runs) from hearing each other's rooms; the setting overrides it.
    /// </summary>
    public static string Channels(ServerOptions options) =>
        options.RedisChannelPrefix is { Length: > 0 } chosen ? chosen
        : options.PostgresConnectionString is { Length: > 0 } postgres && new Npgsql.NpgsqlConnectionStringBuilder(postgres).Database is { Length: > 0 } database
            ? ChannelPrefix + ":" + database
            : ChannelPrefix;

    public static void Add(ISignalRServerBuilder signalR, ServerOptions options)
    {
        if (options.RedisConnectionString is not { Length: > 0 } redis)
        {
            return;
        }

        AddRedis(signalR, redis, options);
    }

    // On its own, so a single node without Redis never loads the Redis backplane to start.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void AddRedis(ISignalRServerBuilder signalR, string redis, ServerOptions options)
    {
        var channels = Channels(options);
        signalR.AddStackExchangeRedis(redis, backplane =>
        {
            backplane.Configuration.ChannelPrefix = RedisChannel.Literal(channels);
            // A Redis that restarts or is late at our start is waited for, not a reason to stop serving.
            backplane.Configuration.AbortOnConnectFail = false;
        });
    }

    /// <summary>Checks the setting without connecting; the message never repeats it, as it may hold a password.</summary>
    public static void Validate(string? redis)
    {
        if (redis is { Length: > 0 })
        {
            Parse(redis);
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void Parse(string redis)
    {
        try
        {
            _ = ConfigurationOptions.Parse(redis);
        }
        catch (ArgumentException)
        {
            throw new ArgumentException("The Redis configuration (setting SignalR:Redis) is not valid.");
        }
    }
}
