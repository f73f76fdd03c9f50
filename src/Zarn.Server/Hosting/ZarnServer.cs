using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Zarn.Server.Identity;
using Zarn.Server.Realtime;
using Zarn.Server.Rooms;
using Zarn.Server.Storage;
using Zarn.Server.WebApi;

namespace Zarn.Server.Hosting;

/// <summary>Starts the whole backend in the calling process: the standalone program and the desktop both come through here.</summary>
public static class ZarnServer
{
    public const string DatabaseFileName = "zarn.db";

    /// <summary>
    /// Opens the database under <see cref="ServerOptions.DataDirectory"/>, binds the addresses and starts serving.
    /// Reads no configuration files or environment of its own: everything comes from <paramref name="options"/>.
    /// </summary>
    public static async Task<ZarnServerHandle> StartAsync(ServerOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.Validate();
        var dataDirectory = Path.GetFullPath(options.DataDirectory);
        PrivateFiles.Folder(dataDirectory);
        var store = await StoreFactory.OpenAsync(options, dataDirectory, cancellationToken);

        // The empty builder: no configuration sources (an embedding program's appsettings.json and environment are
        // its own business, not the server's), no default logging providers, no host filtering; Kestrel (with https
        // addresses still possible for an operator's --urls) and routing are added here by hand.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ContentRootPath = dataDirectory,
            EnvironmentName = Environments.Production,
            ApplicationName = typeof(ZarnServer).Assembly.GetName().Name,
        });
        builder.WebHost.UseKestrelCore().UseKestrelHttpsConfiguration();
        builder.Services.AddRoutingCore();
        builder.Logging.ClearProviders();
        if (options.LoggerProvider is not null)
        {
            builder.Logging.AddProvider(options.LoggerProvider);
            builder.Logging.SetMinimumLevel(LogLevel.Warning);
            builder.Logging.AddFilter("Zarn", options.MinimumLogLevel);
        }

        builder.WebHost.UseUrls([.. options.Urls]);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = options.MaxBodyBytes;
            kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            kestrel.Limits.RequestHeadersTimeout = options.RequestHeadersTimeout;
            kestrel.ConfigureEndpointDefaults(RefusalBodies.Use);
        });
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        RoomSetup.AddServices(builder.Services, store, options);
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = TimeSpan.FromSeconds(5));

        var app = builder.Build();
        var loggers = app.Services.GetRequiredService<ILoggerFactory>();
        var accounts = new AccountService(
            store,
            new PasswordHasher(options.PasswordIterations),
            CreateMailSender(options, dataDirectory, loggers),
            options.TimeProvider,
            options.ResetTokenLifetime,
            () => options.PublicBaseAddress ?? BoundAddresses(app)[0].ToString(),
            loggers.CreateLogger("Zarn.Server.Identity"));
        var resetMails = new ResetMailQueue(accounts, loggers.CreateLogger("Zarn.Server.Identity"));
        var server = new ServerContext(
            options,
            store,
            accounts,
            StoreFactory.AttemptLimiter(store, options),
            resetMails,
            loggers);

        RequestPipeline.Use(app, loggers);
        app.MapGet("/health", async Task<IResult> (HttpContext http) =>
        {
            var healthy = await store.IsHealthyAsync(http.RequestAborted);
            return new JsonReply(healthy ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable,
                w => w.WriteString("status", healthy ? "ok" : "unavailable"));
        });
        RoomSetup.Map(app, store);
        IdentityEndpoints.Map(app, server);
        RealtimeEndpoints.Map(app, server);
        LeaderEndpoints.Map(app, server);
        SocialEndpoints.Map(app, server);
        AccountApiEndpoints.Map(app, server);

        try
        {
            await app.StartAsync(cancellationToken);
        }
        catch
        {
            await app.DisposeAsync();
            await resetMails.DisposeAsync();
            await store.DisposeAsync();
            throw;
        }

        var handle = new ZarnServerHandle(app, store, resetMails, BoundAddresses(app));
        handle.Rooms = app.Services.GetService<RoomService>();
        handle.Sweeper = app.Services.GetService<RoomSweeper>();
        var log = loggers.CreateLogger("Zarn.Server");
        if (log.IsEnabled(LogLevel.Information))
        {
            log.Serving(string.Join(", ", handle.Addresses), dataDirectory, StoreFactory.Describe(options));
        }
        return handle;
    }

    private static IMailSender CreateMailSender(ServerOptions options, string dataDirectory, ILoggerFactory loggers) =>
        options.Smtp is { Host.Length: > 0 } smtp
            ? new SmtpMailSender(smtp, options.MailFrom, loggers.CreateLogger("Zarn.Server.Mail"))
            : new OutboxMailSender(options.OutboxDirectory ?? Path.Combine(dataDirectory, "outbox"), options.MailFrom, options.TimeProvider);

    private static List<Uri> BoundAddresses(WebApplication app)
    {
        var feature = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>();
        return (feature?.Addresses ?? []).Select(a => new Uri(a.TrimEnd('/'))).ToList();
    }
}
