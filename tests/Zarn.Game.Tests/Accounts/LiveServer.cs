using System.Net.Http.Headers;
using Zarn.Platform.Services;
using Zarn.Server.Hosting;

namespace Zarn.Game.Tests.Accounts;

/// The real game server on a free loopback port, its SQLite file and mail outbox in a temporary folder.
public sealed class LiveServer : IAsyncDisposable
{
    public const string ApiKey = "fovreld";

    private LiveServer(string folder, ZarnServerHandle handle)
    {
        Folder = folder;
        Handle = handle;
    }

    public string Folder { get; }

    public ZarnServerHandle Handle { get; }

    public Uri BaseAddress => Handle.BaseAddress;

    public static async Task<LiveServer> StartAsync()
    {
        var folder = Directory.CreateTempSubdirectory("zarn-accounts-").FullName;
        var handle = await ZarnServer.StartAsync(new ServerOptions { DataDirectory = folder, ApiKey = ApiKey, PasswordIterations = 1_000 });
        return new LiveServer(folder, handle);
    }

    /// The mails in the outbox, once those asked for so far have left (the server sends them after its answer).
    public string[] Mails()
    {
        Handle.WhenMailsSentAsync().GetAwaiter().GetResult();
        return Directory.Exists(Path.Combine(Folder, "outbox"))
            ? Directory.GetFiles(Path.Combine(Folder, "outbox"), "*.eml").Order(StringComparer.Ordinal).ToArray()
            : [];
    }

    /// The record the server keeps for a device, read with that device's own secret.
    public async Task<string> RecordOf(LiveDevice device)
    {
        using var http = new HttpClient { BaseAddress = BaseAddress };
        using var request = new HttpRequestMessage(HttpMethod.Get, "db/v1/User/" + device.Id);
        request.Headers.Add(HttpRealtimeDatabase.DeviceHeader, device.Id);
        request.Headers.Add(HttpRealtimeDatabase.SecretHeader, device.Secret);
        using var response = await http.SendAsync(request);
        return await response.Content.ReadAsStringAsync();
    }

    /// Follows the reset link of the newest mail and sets a new password on the server's page.
    public async Task<string> ResetThroughPage(string newPassword)
    {
        var mail = File.ReadAllText(Mails()[^1]);
        var start = mail.IndexOf("token=", StringComparison.Ordinal) + "token=".Length;
        var token = mail.Substring(start, 43);
        using var http = new HttpClient { BaseAddress = BaseAddress };
        using var form = new FormUrlEncodedContent([new("token", token), new("password", newPassword), new("confirm", newPassword)]);
        using var response = await http.PostAsync("identity/reset", form);
        return await response.Content.ReadAsStringAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await Handle.StopAsync();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
