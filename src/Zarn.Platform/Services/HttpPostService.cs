using System.Text;

namespace Zarn.Platform.Services;

/// Sends the account web API's POSTs. Headers go out in the order given, except Content-Type, which HTTP
/// carries with the body and so follows the others on the wire.
public sealed class HttpPostService : IHttpService, IDisposable
{
    private readonly HttpTransport _transport;

    public HttpPostService(HttpServiceOptions options) => _transport = new HttpTransport(options);

    public ServiceRequest<HttpReply> Post(string url, IReadOnlyList<KeyValuePair<string, string>> headers, string body)
    {
        ArgumentNullException.ThrowIfNull(headers);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            var refused = new ServiceRequest<HttpReply>();
            refused.Complete(ServiceOutcome<HttpReply>.Faulted(new ServiceError("bad-address", $"'{url}' is not an http or https address.")));
            return refused;
        }

        var copy = headers.ToArray();
        var bytes = Encoding.UTF8.GetBytes(body ?? "");
        return _transport.Send(
            () => Build(address, copy, bytes),
            (status, text) => ServiceOutcome<HttpReply>.Completed(new HttpReply((int)status, text)));
    }

    public void Dispose() => _transport.Dispose();

    private static HttpRequestMessage Build(Uri address, KeyValuePair<string, string>[] headers, byte[] body)
    {
        var message = new HttpRequestMessage(HttpMethod.Post, address) { Content = new ByteArrayContent(body) };
        foreach (var (name, value) in headers)
        {
            var added = name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase)
                ? message.Content.Headers.TryAddWithoutValidation(name, value)
                : message.Headers.TryAddWithoutValidation(name, value);
            if (!added)
            {
                throw new HttpRequestException($"The header '{name}' cannot be sent.");
            }
        }

        return message;
    }
}
