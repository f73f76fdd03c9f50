/*
 * Reads and writes JSON values at slash-separated paths of a tree. A path is split into keys once,
 * and for each node tried Address joins the escaped keys to that node and Authorized adds the
 * device's id and secret. The leaderboard and friends requests of this class share the same
 * transport, node list and credentials, so disposing it ends them all.
 */
using System.Net;
using System.Security.Cryptography;
using Zarn.Platform.Services;

namespace Zarn.Net;

/// The realtime database client for our own server's "/db/v1" tree. The device proves itself with a secret of
/// its own, which the server binds to the device's record on its first write.
public sealed partial class HttpRealtimeDatabase : IRealtimeDatabase, IDisposable
{
    /// <summary>
    /// The identity service sends both headers too, so a renamed header changes for both clients at
    /// once and must match the server.
    /// </summary>
    public const string DeviceHeader = "X-Zarn-Device";
    public const string SecretHeader = "X-Zarn-Device-Secret";
    private readonly HttpTransport _transport;
    private readonly ServerNodes _nodes;
    private readonly string _deviceId;
    private readonly string _deviceSecret;

    public HttpRealtimeDatabase(HttpServiceOptions options, string deviceId, string deviceSecret)
    {
        // Everything that can be refused about nodes and credentials is checked before the
        // transport, and with it an HTTP client, is created.
        _nodes = options.RequireNodes();
        _deviceId = deviceId ?? throw new ArgumentNullException(nameof(deviceId));
        _deviceSecret = deviceSecret ?? throw new ArgumentNullException(nameof(deviceSecret));
        _transport = new HttpTransport(options);
    }

    /// A new random device secret (256 bits, URL-safe Base64), to be made once and kept in protected storage.
    public static string NewDeviceSecret() =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// The snapshot is named after the last key: "users/abc" gives "abc", and an empty path reads
    /// the root with a null name.
    /// </summary>
    public ServiceRequest<DataSnapshot> GetValue(string path)
    {
        var keys = Keys(path);
        return _transport.SendToNode(
            _nodes,
            node => Authorized(new HttpRequestMessage(HttpMethod.Get, Address(node, keys))),
            (status, body) => status == HttpStatusCode.OK
                ? ServiceOutcome<DataSnapshot>.Completed(DataSnapshot.Parse(keys.Length == 0 ? null : keys[^1], body))
                : ServiceOutcome<DataSnapshot>.Faulted(JsonText.Refusal(status, body)));
    }

    /// <summary>
    /// The text is sent as it stands, with no check here that it is valid JSON; null goes out as an
    /// empty body.
    /// </summary>
    public ServiceRequest<NoResult> SetRawJson(string path, string json)
    {
        var keys = Keys(path);
        return _transport.SendToNode(
            _nodes,
            node => Authorized(new HttpRequestMessage(HttpMethod.Put, Address(node, keys)) { Content = JsonText.Content(json ?? "") }),
            (status, body) => status == HttpStatusCode.OK
                ? ServiceOutcome<NoResult>.Completed(default)
                : ServiceOutcome<NoResult>.Faulted(JsonText.Refusal(status, body)));
    }

    public void Dispose() => _transport.Dispose();

    /// <summary>
    /// Empty segments are dropped, so "/users//abc/" and "users/abc" name the same place.
    /// </summary>
    private static string[] Keys(string path) => (path ?? "").Split('/', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Keys are escaped one by one, so a '?' or '#' inside a key stays part of the path: "a?b/c"
    /// becomes "db/v1/a%3Fb/c".
    /// </summary>
    private static Uri Address(Uri node, string[] keys) =>
        new(node, "db/v1/" + string.Join('/', keys.Select(Uri.EscapeDataString)));

    /// <summary>
    /// Adds to the given message and returns that same one; call it inside the build delegate, so
    /// that each node's fresh message carries the credentials.
    /// </summary>
    private HttpRequestMessage Authorized(HttpRequestMessage message)
    {
        message.Headers.TryAddWithoutValidation(DeviceHeader, _deviceId);
        message.Headers.TryAddWithoutValidation(SecretHeader, _deviceSecret);
        return message;
    }
}
