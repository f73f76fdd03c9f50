using Microsoft.Extensions.Logging;

namespace Zarn.Server.Hosting;

/// <summary>Everything a running server needs to know; the standalone program fills it from configuration.</summary>
public sealed class ServerOptions
{
    /// <summary>Folder for the database file and the mail outbox; created when missing.</summary>
    public string DataDirectory { get; set; } = "";

    /// <summary>
    /// When set, the store is this PostgreSQL database (an Npgsql connection string) instead of the SQLite file in
    /// the data folder: what lets several nodes serve the same players.
    /// </summary>
    public string? PostgresConnectionString { get; set; }

    /// <summary>
    /// SQLite only: record writes that arrive together share one commit, each acknowledged after it (on by
    /// default); off, each write commits on its own.
    /// </summary>
    public bool SqliteGroupCommit { get; set; } = true;

    /// <summary>
    /// When set, the room channel's messages go through this Redis server (a StackExchange.Redis configuration
    /// string), so that a room's news reaches its players on every node; one node needs none.
    /// </summary>
    public string? RedisConnectionString { get; set; }

    /// <summary>
    /// The start of the Redis channel names of this deployment; the same on all its nodes. When not set, it is
    /// made from the PostgreSQL database's name, which all nodes of one deployment share.
    /// </summary>
    public string? RedisChannelPrefix { get; set; }

    /// <summary>Addresses to listen on; port 0 picks a free port (give an IP, not "localhost", for that).</summary>
    public IList<string> Urls { get; set; } = ["http://127.0.0.1:0"];

    /// <summary>The value the account web API expects in its "api_key" header. Required.</summary>
    public string ApiKey { get; set; } = "";

    /// <summary>PBKDF2-HMAC-SHA256 iterations for new password hashes; older, weaker hashes are raised at sign-in.</summary>
    public int PasswordIterations { get; set; } = 600_000;

    /// <summary>Largest request body accepted, in bytes.</summary>
    public int MaxBodyBytes { get; set; } = 16 * 1024;

    /// <summary>How long a client may take to send a request's headers before it is answered 408.</summary>
    public TimeSpan RequestHeadersTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>How long a password-reset link stays usable.</summary>
    public TimeSpan ResetTokenLifetime { get; set; } = TimeSpan.FromMinutes(30);

    /// <summary>Address that reset links point at; the first bound address when not set.</summary>
    public string? PublicBaseAddress { get; set; }

    /// <summary>Sender of reset mails.</summary>
    public string MailFrom { get; set; } = "no-reply@zarn.invalid";

    /// <summary>Folder for outgoing mails as .eml files; "outbox" under the data folder when not set.</summary>
    public string? OutboxDirectory { get; set; }

    /// <summary>When set, reset mails are sent through this server instead of the outbox folder.</summary>
    public SmtpOptions? Smtp { get; set; }

    /// <summary>Wrong passwords per account; a right one never counts, and reset requests have their own limit.</summary>
    public AttemptLimitOptions PerAccountLimit { get; set; } = new() { PermitLimit = 10, Window = TimeSpan.FromMinutes(5) };

    /// <summary>Reset-mail requests per account; they never lock sign-in.</summary>
    public AttemptLimitOptions PerAccountResetLimit { get; set; } = new() { PermitLimit = 5, Window = TimeSpan.FromMinutes(15) };

    /// <summary>Counters for the limits above; the server's own in-memory ones when not set.</summary>
    public IAttemptLimiter? AttemptLimiter { get; set; }

    /// <summary>Sign-in, sign-up and reset attempts per client address.</summary>
    public AttemptLimitOptions PerAddressLimit { get; set; } = new() { PermitLimit = 60, Window = TimeSpan.FromMinutes(5) };

    /// <summary>Leaderboard reads per client address.</summary>
    public AttemptLimitOptions PerAddressLeaderLimit { get; set; } = new() { PermitLimit = 120, Window = TimeSpan.FromMinutes(1) };

    /// <summary>Profile, friends-list and invitation requests per device (a running game checks in every ten seconds).</summary>
    public AttemptLimitOptions PerDeviceSocialLimit { get; set; } = new() { PermitLimit = 60, Window = TimeSpan.FromMinutes(1) };

    /// <summary>Friends added by code per device: a code cannot be found by trying many.</summary>
    public AttemptLimitOptions PerDeviceFriendAddLimit { get; set; } = new() { PermitLimit = 10, Window = TimeSpan.FromMinutes(10) };

    /// <summary>Clock for token expiry and rate-limit windows.</summary>
    public TimeProvider TimeProvider { get; set; } = TimeProvider.System;

    /// <summary>How often the node looks for rooms whose turn ran out or whose computer is due; zero turns it off.</summary>
    public TimeSpan RoomSweepInterval { get; set; } = TimeSpan.FromMilliseconds(25);

    /// <summary>When set, every stored room change writes the moments it passed to this file (a diagnostic run only).</summary>
    public string? RoomTraceFile { get; set; }

    /// <summary>
    /// Rehearsals only: every match this node deals is shuffled from this seed, so the same moves play the same
    /// match. Null (the default) gives every match a seed of its own from the system's random numbers.
    /// </summary>
    public int? RoomDealSeed { get; set; }

    /// <summary>Where log lines go; null keeps the server quiet.</summary>
    public ILoggerProvider? LoggerProvider { get; set; }

    /// <summary>Lowest level logged for the server's own categories.</summary>
    public LogLevel MinimumLogLevel { get; set; } = LogLevel.Information;

    internal void Validate()
    {
        if (string.IsNullOrWhiteSpace(DataDirectory))
        {
            throw new ArgumentException("A data directory is required.");
        }

        if (string.IsNullOrEmpty(ApiKey))
        {
            throw new ArgumentException("An API key for the account web API is required (setting ApiKey).");
        }

        if (Urls.Count == 0)
        {
            throw new ArgumentException("At least one address to listen on is required.");
        }

        if (PasswordIterations < 1)
        {
            throw new ArgumentException("The password iteration count must be at least 1.");
        }

        if (MaxBodyBytes < 256)
        {
            throw new ArgumentException("The body size limit must be at least 256 bytes.");
        }

        if (ResetTokenLifetime <= TimeSpan.Zero)
        {
            throw new ArgumentException("The reset token lifetime must be longer than zero.");
        }

        if (PublicBaseAddress is not null && !Uri.TryCreate(PublicBaseAddress, UriKind.Absolute, out _))
        {
            throw new ArgumentException("The public base address must be an absolute address.");
        }

        if (PostgresConnectionString is { Length: > 0 } connection)
        {
            ValidatePostgres(connection);
        }

        Rooms.RoomBackplane.Validate(RedisConnectionString);
        PerAccountLimit.Validate(nameof(PerAccountLimit));
        PerAccountResetLimit.Validate(nameof(PerAccountResetLimit));
        PerAddressLimit.Validate(nameof(PerAddressLimit));
        PerAddressLeaderLimit.Validate(nameof(PerAddressLeaderLimit));
        PerDeviceSocialLimit.Validate(nameof(PerDeviceSocialLimit));
        PerDeviceFriendAddLimit.Validate(nameof(PerDeviceFriendAddLimit));
    }

    // On its own, so a server on the SQLite file never loads the PostgreSQL client to run the checks above.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void ValidatePostgres(string connection)
    {
        try
        {
            _ = new Npgsql.NpgsqlConnectionStringBuilder(connection);
        }
        catch (ArgumentException)
        {
            // The message of the parser may quote the string, password and all: say only which setting is wrong.
            throw new ArgumentException("The PostgreSQL connection string (setting Store:PostgreSql) is not valid.");
        }
    }
}
