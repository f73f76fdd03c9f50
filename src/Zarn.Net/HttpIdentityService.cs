/*
 * Signs accounts in and up, requests password resets and probes the server, each as a request that
 * the transport builds for the node in use and runs on a pool thread. Sign-in and sign-up share
 * SendCredentials and differ only in their path. Replies are read off the main thread, but
 * CurrentUser is set in a main-thread step just before the request's callbacks, so a callback
 * already sees the new user.
 */
using System.Net;
using System.Text.Json;
using Zarn.Platform.Services;

namespace Zarn.Net;

/// The identity service client for our own server's "/identity/v1" endpoints.
public sealed class HttpIdentityService : IIdentityService, IDisposable
{
    private readonly HttpTransport _transport;
    private readonly ServerNodes _nodes;

    /// <summary>
    /// Null when no device was given; credentials then go out without the two device headers.
    /// </summary>
    private readonly (string Id, string Secret)? _device;

    /// With <paramref name="device"/> (the realtime database's id and secret of this device), sign-in and sign-up
    /// also link the device's record to the account, and get it back for a device that lost its secret.
    public HttpIdentityService(HttpServiceOptions options, (string Id, string Secret)? device = null)
    {
        // Throws when the options name neither nodes nor a base address, before a transport exists
        // that would need disposing.
        _nodes = options.RequireNodes();
        _transport = new HttpTransport(options);
        _device = device;
    }

    /// <summary>
    /// Null until a sign-in or sign-up completes; a failed or canceled attempt leaves the previous
    /// user in place.
    /// </summary>
    public IdentityUser? CurrentUser { get; private set; }

    /// <summary>
    /// Failure is an answer here, not a fault: a reply other than 200 with "available" gives
    /// Unavailable, and a transport failure such as a time-out gives Unreachable through the last
    /// argument. Only a canceled request ends without a status.
    /// </summary>
    public ServiceRequest<DependencyStatus> CheckAndFixDependencies() => _transport.SendToNode(
        _nodes,
        node => new HttpRequestMessage(HttpMethod.Get, new Uri(node, "identity/v1/dependencies")),
        (status, body) => ServiceOutcome<DependencyStatus>.Completed(
            status == HttpStatusCode.OK && JsonText.Member(body, "status") == "available" ? DependencyStatus.Available : DependencyStatus.Unavailable),
        _ => ServiceOutcome<DependencyStatus>.Completed(DependencyStatus.Unreachable));

    public ServiceRequest<IdentityUser> SignInWithEmailAndPassword(string email, string password) =>
        SendCredentials("identity/v1/signin", email, password);

    public ServiceRequest<IdentityUser> CreateUserWithEmailAndPassword(string email, string password) =>
        SendCredentials("identity/v1/accounts", email, password);

    public ServiceRequest<NoResult> SendPasswordResetEmail(string email) => _transport.SendToNode(
        _nodes,
        node => Post(node, "identity/v1/password-reset", JsonText.Object(("email", email ?? ""))),
        (status, body) => status == HttpStatusCode.OK
            ? ServiceOutcome<NoResult>.Completed(default)
            : ServiceOutcome<NoResult>.Faulted(JsonText.Refusal(status, body)));

    public void SignOut() => CurrentUser = null;

    public void Dispose() => _transport.Dispose();

    /// <summary>
    /// The message is built inside the delegate because an HttpRequestMessage can be sent only
    /// once, and each node tried needs its own.
    /// </summary>
    private ServiceRequest<IdentityUser> SendCredentials(string path, string email, string password) => _transport.SendToNode(
        _nodes,
        node => WithDevice(Post(node, path, JsonText.Object(("email", email ?? ""), ("password", password ?? "")))),
        (status, body) => status == HttpStatusCode.OK
            ? ReadUser(body)
            : ServiceOutcome<IdentityUser>.Faulted(JsonText.Refusal(status, body)),
        onMainThread: outcome =>
        {
            if (outcome.IsCompleted)
            {
                CurrentUser = outcome.Result;
            }
        });

    private HttpRequestMessage WithDevice(HttpRequestMessage message)
    {
        // These are the header names the database client sends too, so the server can match the
        // account to the same device record.
        if (_device is { } device)
        {
            message.Headers.TryAddWithoutValidation(HttpRealtimeDatabase.DeviceHeader, device.Id);
            message.Headers.TryAddWithoutValidation(HttpRealtimeDatabase.SecretHeader, device.Secret);
        }

        return message;
    }

    private static HttpRequestMessage Post(Uri node, string path, string json) =>
        new(HttpMethod.Post, new Uri(node, path)) { Content = JsonText.Content(json) };

    private static ServiceOutcome<IdentityUser> ReadUser(string body)
    {
        using var document = JsonDocument.Parse(body);
        var root = document.RootElement;
        // The object check comes first because TryGetProperty throws on any other kind; a reply of
        // [] thus ends in the fault below.
        if (root.ValueKind == JsonValueKind.Object
            && root.TryGetProperty("userId", out var id) && id.ValueKind == JsonValueKind.String
            && root.TryGetProperty("email", out var email) && email.ValueKind == JsonValueKind.String
            && root.TryGetProperty("displayName", out var name) && name.ValueKind == JsonValueKind.String)
        {
            // Optional: a missing "device", or any value but "rebound", gives false and the
            // sign-in still completes.
            var rebound = root.TryGetProperty("device", out var device) && device.ValueKind == JsonValueKind.String && device.GetString() == "rebound";
            return ServiceOutcome<IdentityUser>.Completed(new IdentityUser(id.GetString()!, email.GetString()!, name.GetString()!, rebound));
        }

        return ServiceOutcome<IdentityUser>.Faulted(new ServiceError("bad-reply", "The identity service sent a reply without a user."));
    }

    /// <summary>
    /// A relative path replaces the last segment of a base without a final slash: "db/v1" on "/api"
    /// gives "/db/v1", but on "/api/" it gives "/api/db/v1".
    /// </summary>
    internal static Uri WithSlash(Uri address) =>
        address.AbsoluteUri.EndsWith('/') ? address : new Uri(address.AbsoluteUri + "/");
}
