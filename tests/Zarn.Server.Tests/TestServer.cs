/*
 * Starts a complete server for a test and gives the test an HTTP client, a hand-driven clock and
 * views of the files the server writes. StartAsync makes a temporary folder, builds the options,
 * lets the caller adjust them and starts the server; RestartAsync reuses the same options object
 * and folder, so data carries over. Request helpers build or send messages through the current
 * client, while the dump and outbox helpers read the database and mails directly from disk.
 * Disposal stops the server before it deletes the folder.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Zarn.Server.Hosting;

namespace Zarn.Server.Tests;

/// A real server on a free loopback port with its own SQLite file in a temporary folder.
public sealed class TestServer : IAsyncDisposable
{
    /// <summary>
    /// Given to the server in its options and sent by WebApiAsync in the api_key header, so the two
    /// agree unless a test configures another key.
    /// </summary>
    public const string ApiKey = "testkey";
    /// <summary>
    /// Set before the caller's configure action runs, so a test that needs costlier hashing can
    /// raise it there.
    /// </summary>
    public const int FastIterations = 1_000;

    private TestServer(string dataDirectory, ManualTime time, ServerOptions options, ZarnServerHandle handle)
    {
        DataDirectory = dataDirectory;
        Time = time;
        Options = options;
        Handle = handle;
        Http = new HttpClient { BaseAddress = handle.BaseAddress };
    }

    public string DataDirectory { get; }

    public ManualTime Time { get; }

    public ServerOptions Options { get; }

    /// <summary>
    /// RestartAsync replaces this and Http, so a test must read them again after a restart and not
    /// hold on to the old objects.
    /// </summary>
    public ZarnServerHandle Handle { get; private set; }

    public HttpClient Http { get; private set; }

    public string DatabasePath => Path.Combine(DataDirectory, ZarnServer.DatabaseFileName);

    public string Outbox => Path.Combine(DataDirectory, "outbox");

    public static async Task<TestServer> StartAsync(Action<ServerOptions>? configure = null)
    {
        var directory = Directory.CreateTempSubdirectory("zarn-server-test-").FullName;
        var time = new ManualTime();
        var options = new ServerOptions
        {
            DataDirectory = directory,
            ApiKey = ApiKey,
            PasswordIterations = FastIterations,
            TimeProvider = time,
        };
        // Runs after the defaults, so the caller's values win. The folder is then taken from the
        // options and not from the local variable, in case the caller changed it.
        configure?.Invoke(options);
        return new TestServer(options.DataDirectory, time, options, await ZarnServer.StartAsync(options));
    }

    /// Stops the server and starts a new one on the same data folder (and a new free port).
    public async Task RestartAsync(Action<ServerOptions>? change = null)
    {
        // The order matters: the old server must have stopped before another opens the same data.
        // Changes are made to the shared options object and therefore last through later restarts
        // as well. The client is rebuilt because the new server's address has a different port.
        Http.Dispose();
        await Handle.StopAsync();
        change?.Invoke(Options);
        Handle = await ZarnServer.StartAsync(Options);
        Http = new HttpClient { BaseAddress = Handle.BaseAddress };
    }

    public Task<HttpResponseMessage> PostJsonAsync(string path, string json, params (string Name, string Value)[] headers)
    {
        var message = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
        foreach (var (name, value) in headers)
        {
            // Adds the value without parsing it, so a test can also send header values that the
            // typed header API would reject.
            message.Headers.TryAddWithoutValidation(name, value);
        }

        return Http.SendAsync(message);
    }

    public Task<HttpResponseMessage> WebApiAsync(string path, string json) => PostJsonAsync(path, json, ("api_key", ApiKey));

    public async Task CreateAccountAsync(string email, string password)
    {
        using var response = await PostJsonAsync("identity/v1/accounts", Json(("email", email), ("password", password)));
        Assert.Equal(200, (int)response.StatusCode);
    }

    /// <summary>
    /// Builds the message without sending it, so a test can alter it first. A message can be sent
    /// only once; each attempt needs a new one.
    /// </summary>
    public HttpRequestMessage DeviceRequest(HttpMethod method, string path, Device device, string? json = null)
    {
        var message = new HttpRequestMessage(method, "db/v1/" + path);
        message.Headers.TryAddWithoutValidation("X-Zarn-Device", device.Id);
        message.Headers.TryAddWithoutValidation("X-Zarn-Device-Secret", device.Secret);
        if (json is not null)
        {
            message.Content = new StringContent(json, Encoding.UTF8, "application/json");
        }

        return message;
    }

    /// <summary>
    /// Takes ownership of the message and disposes it along with the response, after the body has
    /// been read into a string.
    /// </summary>
    public async Task<(int Status, string Body)> SendAsync(HttpRequestMessage message)
    {
        using (message)
        using (var response = await Http.SendAsync(message))
        {
            return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
        }
    }

    /// Every row of every table, as text: equal dumps mean an unchanged store.
    public string DumpStore()
    {
        // Read-only mode keeps the dump from changing what it inspects, and without pooling the
        // file is released on return.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        var dump = new StringBuilder();
        foreach (var table in new[] { "accounts", "reset_tokens", "login_tokens", "records" })
        {
            using var command = connection.CreateCommand();
            // Sorting by the first column keeps the text from depending on the order in which the
            // engine happens to scan the rows.
            command.CommandText = $"SELECT * FROM {table} ORDER BY 1;";
            using var reader = command.ExecuteReader();
            dump.Append('[').Append(table).Append(']').Append('\n');
            while (reader.Read())
            {
                for (var i = 0; i < reader.FieldCount; i++)
                {
                    var value = reader.GetValue(i);
                    // Bytes become hex, since their ToString would print only the type name: 0x0A
                    // 0xFF gives "0AFF|". A NULL arrives as DBNull, whose text is empty, and
                    // leaves just the bar.
                    dump.Append(value is byte[] bytes ? Convert.ToHexString(bytes) : value.ToString()).Append('|');
                }

                dump.Append('\n');
            }
        }

        return dump.ToString();
    }

    /// The mails in the outbox, once those asked for so far have left (the server sends them after its answer).
    public string[] OutboxMails()
    {
        // Blocks until the mails are out. Without the wait, a test could list the folder before
        // the mail it has just asked for was written.
        Handle.WhenMailsSentAsync().GetAwaiter().GetResult();
        return Directory.Exists(Outbox) ? Directory.GetFiles(Outbox, "*.eml").Order(StringComparer.Ordinal).ToArray() : [];
    }

    /// The reset token in the newest mail of the outbox.
    public string LatestResetToken()
    {
        // The last path in ordinal order counts as the newest, which relies on file names sorting
        // in the order of sending. With an empty outbox the index throws.
        var text = File.ReadAllText(OutboxMails()[^1]);
        // Moves past the marker itself: if "token=" begins at index 100, the token is read from
        // index 106.
        var start = text.IndexOf("token=", StringComparison.Ordinal) + "token=".Length;
        return text.Substring(start, 43);
    }

    public static string Json(params (string Name, string Value)[] members)
    {
        using var buffer = new MemoryStream();
        // The writer is disposed before the buffer is read, because that flushes its pending
        // output; read earlier, the JSON could be incomplete. Values are escaped by the writer, so
        // quotes in a password stay valid JSON.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var (name, value) in members)
            {
                writer.WriteString(name, value);
            }

            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Clone detaches the element from its document, so it can be used without keeping the
    /// document.
    /// </summary>
    public static JsonElement Parse(string body) => JsonDocument.Parse(body).RootElement.Clone();

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        // The running server holds the database open, so it must stop before the folder can be
        // deleted.
        await Handle.StopAsync();
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless; a test should not fail over it.
        }
    }
}
