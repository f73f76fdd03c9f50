using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace Zarn.Server.Hosting;

/// <summary>Turns the standalone program's configuration (appsettings.json, ZARN_ variables, command line) into options.</summary>
public static class ServerConfiguration
{
    /// <summary>Short command-line switches and the settings they stand for.</summary>
    public static readonly IReadOnlyDictionary<string, string> SwitchMappings = new Dictionary<string, string>
    {
        ["--urls"] = "Urls",
        ["--data-dir"] = "DataDir",
        ["--api-key"] = "ApiKey",
    };

    public static IConfiguration Build(string[] args, string baseDirectory) =>
        new ConfigurationBuilder()
            .SetBasePath(baseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables("ZARN_")
            .AddCommandLine(args, new Dictionary<string, string>(SwitchMappings))
            .Build();

    public static ServerOptions ToOptions(IConfiguration config)
    {
        var options = new ServerOptions
        {
            DataDirectory = config["DataDir"] is { Length: > 0 } dir ? dir : Path.Combine(Environment.CurrentDirectory, "zarn-data"),
            Urls = (config["Urls"] ?? "http://127.0.0.1:5080").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
            ApiKey = config["ApiKey"] ?? "",
            PublicBaseAddress = config["PublicBaseAddress"] is { Length: > 0 } pub ? pub : null,
            MailFrom = config["Mail:From"] is { Length: > 0 } from ? from : new ServerOptions().MailFrom,
            OutboxDirectory = config["Mail:OutboxDir"] is { Length: > 0 } outbox ? outbox : null,
            PostgresConnectionString = config["Store:PostgreSql"] is { Length: > 0 } postgres ? postgres : null,
            RedisConnectionString = config["SignalR:Redis"] is { Length: > 0 } redis ? redis : null,
            RedisChannelPrefix = config["SignalR:ChannelPrefix"] is { Length: > 0 } prefix ? prefix : null,
            RoomTraceFile = config["Diagnostics:RoomTraceFile"] is { Length: > 0 } roomTrace ? roomTrace : null,
            SqliteGroupCommit = !string.Equals(config["Store:SqliteGroupCommit"], "false", StringComparison.OrdinalIgnoreCase),
        };

        options.PasswordIterations = Int(config, "Identity:PasswordIterations", options.PasswordIterations);
        options.ResetTokenLifetime = TimeSpan.FromMinutes(Int(config, "Identity:ResetTokenMinutes", (int)options.ResetTokenLifetime.TotalMinutes));
        options.MaxBodyBytes = Int(config, "Limits:MaxBodyBytes", options.MaxBodyBytes);
        options.PerAccountLimit = Limit(config, "Limits:PerAccount", options.PerAccountLimit);
        options.PerAccountResetLimit = Limit(config, "Limits:PerAccountReset", options.PerAccountResetLimit);
        options.PerAddressLimit = Limit(config, "Limits:PerAddress", options.PerAddressLimit);

        if (config["Testing:ClockRate"] is { Length: > 0 } rateText)
        {
            // Rehearsals only: every node of one rehearsal gets the same anchor, so that they agree on the time.
            if (!double.TryParse(rateText, NumberStyles.Float, CultureInfo.InvariantCulture, out var rate) || rate is < 1 or > 100
                || !long.TryParse(config["Testing:ClockAnchorMs"], NumberStyles.Integer, CultureInfo.InvariantCulture, out var anchor))
            {
                throw new ArgumentException("Testing:ClockRate wants a rate from 1 to 100 and Testing:ClockAnchorMs the Unix milliseconds it runs from.");
            }

            options.TimeProvider = new ScaledTime(DateTimeOffset.FromUnixTimeMilliseconds(anchor), rate);
        }

        if (config["Testing:DealSeed"] is { Length: > 0 })
        {
            options.RoomDealSeed = Int(config, "Testing:DealSeed", 0);
        }

        if (config["Mail:Smtp:Host"] is { Length: > 0 } host)
        {
            options.Smtp = new SmtpOptions
            {
                Host = host,
                Port = Int(config, "Mail:Smtp:Port", 587),
                EnableSsl = !string.Equals(config["Mail:Smtp:EnableSsl"], "false", StringComparison.OrdinalIgnoreCase),
                UserName = config["Mail:Smtp:UserName"],
                Password = config["Mail:Smtp:Password"],
            };
        }

        return options;
    }

    private static AttemptLimitOptions Limit(IConfiguration config, string section, AttemptLimitOptions fallback) => new()
    {
        PermitLimit = Int(config, section + ":PermitLimit", fallback.PermitLimit),
        Window = TimeSpan.FromSeconds(Int(config, section + ":WindowSeconds", (int)fallback.Window.TotalSeconds)),
    };

    private static int Int(IConfiguration config, string key, int fallback)
    {
        var text = config[key];
        if (string.IsNullOrEmpty(text))
        {
            return fallback;
        }

        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new ArgumentException($"The setting {key} must be a whole number, not '{text}'.");
    }
}
