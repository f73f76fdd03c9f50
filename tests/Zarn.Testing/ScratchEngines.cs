using System.Net.Sockets;
using System.Text;
using Npgsql;

namespace Zarn.Testing;

/// The PostgreSQL server and the Redis server that the scale-out tests and benchmarks run against: where they are
/// (ZARN_TEST_POSTGRES, an Npgsql connection string with a role that may create databases; ZARN_TEST_REDIS,
/// host:port), whether they answer, and a fresh database per use so that runs never see each other's rows.
public static class ScratchEngines
{
    public const string DefaultPostgres = "Host=127.0.0.1;Port=5432;Username=zarn_test;Password=zarn_test;Database=postgres";
    public const string DefaultRedis = "127.0.0.1:6379";

    private static readonly Lazy<string?> PostgresProblem = new(ProbePostgres);
    private static readonly Lazy<string?> RedisProblem = new(ProbeRedis);

    public static string PostgresAdmin =>
        Environment.GetEnvironmentVariable("ZARN_TEST_POSTGRES") is { Length: > 0 } text ? text : DefaultPostgres;

    public static string Redis =>
        Environment.GetEnvironmentVariable("ZARN_TEST_REDIS") is { Length: > 0 } text ? text : DefaultRedis;

    /// True where the machine promises the engines (CI sets ZARN_TEST_REQUIRE_SERVICES=1): there a missing one fails.
    public static bool Required => Environment.GetEnvironmentVariable("ZARN_TEST_REQUIRE_SERVICES") == "1";

    /// Why PostgreSQL cannot be used here, or null when it answers.
    public static string? WhyNoPostgres => PostgresProblem.Value;

    /// Why Redis cannot be used here, or null when it answers.
    public static string? WhyNoRedis => RedisProblem.Value;

    /// A new, empty database under the test role; dropped (with any connection still open to it) on disposal.
    public static async Task<ScratchDatabase> CreateDatabaseAsync()
    {
        var name = "zarn_test_" + Guid.NewGuid().ToString("N");
        await using (var admin = new NpgsqlConnection(PostgresAdmin))
        {
            await admin.OpenAsync();
            // The name is our own hex, never outside input; identifiers take no parameters.
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name};", admin);
            await create.ExecuteNonQueryAsync();
        }

        var builder = new NpgsqlConnectionStringBuilder(PostgresAdmin) { Database = name };
        return new ScratchDatabase(name, builder.ConnectionString);
    }

    // A loaded machine (many test runs at once) can take seconds to open a first connection: a missing engine
    // fails at once, so a generous wait costs nothing where there is none.
    private const int ProbeSeconds = 20;

    private static string? ProbePostgres()
    {
        try
        {
            var builder = new NpgsqlConnectionStringBuilder(PostgresAdmin) { Timeout = ProbeSeconds, Pooling = false };
            using var connection = new NpgsqlConnection(builder.ConnectionString);
            connection.Open();
            using var command = new NpgsqlCommand("SELECT rolcreatedb FROM pg_roles WHERE rolname = current_user;", connection);
            return command.ExecuteScalar() is true
                ? null
                : $"the PostgreSQL role of ZARN_TEST_POSTGRES ({builder.Username}) may not create databases";
        }
        catch (Exception e) when (e is NpgsqlException or SocketException or TimeoutException or ArgumentException or InvalidOperationException)
        {
            return $"no PostgreSQL at ZARN_TEST_POSTGRES (default {DefaultPostgres.Replace("Password=zarn_test;", "", StringComparison.Ordinal)}): {e.Message}";
        }
    }

    private static string? ProbeRedis()
    {
        try
        {
            var colon = Redis.LastIndexOf(':');
            using var client = new TcpClient();
            if (!client.ConnectAsync(Redis[..colon], int.Parse(Redis[(colon + 1)..], System.Globalization.CultureInfo.InvariantCulture)).Wait(TimeSpan.FromSeconds(ProbeSeconds)))
            {
                return $"no Redis at ZARN_TEST_REDIS ({Redis}): no answer";
            }

            var stream = client.GetStream();
            stream.Write("PING\r\n"u8);
            var buffer = new byte[64];
            stream.ReadTimeout = ProbeSeconds * 1000;
            var read = stream.Read(buffer);
            var reply = Encoding.ASCII.GetString(buffer, 0, read);
            return reply.StartsWith("+PONG", StringComparison.Ordinal) ? null : $"Redis at ZARN_TEST_REDIS ({Redis}) answered '{reply.Trim()}'";
        }
        catch (Exception e) when (e is SocketException or IOException or AggregateException or FormatException or ArgumentException)
        {
            return $"no Redis at ZARN_TEST_REDIS ({Redis}): {e.Message}";
        }
    }
}

/// One database made for one test class or run.
public sealed class ScratchDatabase(string name, string connectionString) : IAsyncDisposable
{
    public string Name { get; } = name;

    public string ConnectionString { get; } = connectionString;

    public async ValueTask DisposeAsync()
    {
        await using var admin = new NpgsqlConnection(ScratchEngines.PostgresAdmin);
        await admin.OpenAsync();
        try
        {
            await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {Name} WITH (FORCE);", admin);
            await drop.ExecuteNonQueryAsync();
        }
        catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.InsufficientPrivilege)
        {
            // FORCE may not end a process of no role, such as the autovacuum's worker that a busy test's tables
            // called in. A plain drop asks the autovacuum to leave by itself, once this role's own sessions are gone.
            await using var end = new NpgsqlCommand(
                "SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE datname = @name AND usename = current_user AND pid <> pg_backend_pid();", admin);
            end.Parameters.AddWithValue("name", Name);
            await end.ExecuteNonQueryAsync();
            await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {Name};", admin);
            await drop.ExecuteNonQueryAsync();
        }
    }
}
