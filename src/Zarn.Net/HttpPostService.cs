/*
 * Posts a body to an absolute address and hands back status and text. Post checks the address,
 * fixes headers and body, and picks one of two routes: SendOrdered writes the request bytes itself
 * when no handler is set, and Build makes an HttpRequestMessage for the transport's client
 * otherwise. On both routes an address on a known node is rebuilt for each node tried, and the
 * transport supplies the time-out and the return to the main thread.
 */
using System.Text;
using Zarn.Platform.Services;

namespace Zarn.Net;

/// Sends the account web API's POSTs. Headers go out exactly as given: their names as spelt and in their
/// order, after Host and before Content-Length. A test may replace the network stack with a handler, in which
/// case the general HTTP stack sends (and orders content headers last).
public sealed class HttpPostService : IHttpService, IDisposable
{
    private readonly HttpTransport _transport;
    private readonly HttpServiceOptions _options;

    public HttpPostService(HttpServiceOptions options)
    {
        _transport = new HttpTransport(options);
        _options = options;
    }

    /// <summary>
    /// Any HTTP status completes the request, a 404 or 500 included, so callers must check the
    /// status in the reply; faults stand for a bad address, a bad header or a failed exchange.
    /// </summary>
    public ServiceRequest<HttpReply> Post(string url, IReadOnlyList<KeyValuePair<string, string>> headers, string body)
    {
        ArgumentNullException.ThrowIfNull(headers);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            // Completed on the spot, without going through the transport or its main-thread queue.
            var refused = new ServiceRequest<HttpReply>();
            refused.Complete(ServiceOutcome<HttpReply>.Faulted(new ServiceError("bad-address", $"'{url}' is not an http or https address.")));
            return refused;
        }

        // Copied because messages are built later on a pool thread, when the caller may have
        // changed its list.
        var copy = headers.ToArray();
        var bytes = Encoding.UTF8.GetBytes(body ?? "");
        // An address on the game's own server goes to whichever of its nodes is in use.
        var rest = _options.Nodes?.Locate(address)?.Path;
        // The transport's client is bypassed on this route, but its Run still applies the deadline
        // and posts the outcome.
        if (_options.Handler == null)
        {
            return SendOrdered(address, rest, copy, bytes);
        }
        if (rest != null)
        {
            return _transport.SendToNode(
                _options.Nodes!,
                node => Build(new Uri(node, rest), copy, bytes),
                (status, text) => ServiceOutcome<HttpReply>.Completed(new HttpReply((int)status, text)));
        }
        return _transport.Send(
            () => Build(address, copy, bytes),
            (status, text) => ServiceOutcome<HttpReply>.Completed(new HttpReply((int)status, text)));
    }

    public void Dispose() => _transport.Dispose();

    private ServiceRequest<HttpReply> SendOrdered(Uri address, string? rest, KeyValuePair<string, string>[] headers, byte[] body)
    {
        var request = new ServiceRequest<HttpReply>();
        byte[] wire;
        try
        {
            // Built before Run so that a header refused with an ArgumentException faults at once
            // as "bad-header"; inside the exchange it would surface as "bad-reply".
            wire = OrderedHttpPost.RequestBytes(address, headers, body);
        }
        catch (ArgumentException e)
        {
            request.Complete(ServiceOutcome<HttpReply>.Faulted(new ServiceError("bad-header", e.Message)));
            return request;
        }
        return _transport.Run(async deadline =>
        {
            // One deadline covers all nodes tried, not each in turn. The bytes made above serve
            // only the fixed address; a node gets its own, since they depend on the address.
            var (status, text) = rest == null
                ? await OrderedHttpPost.SendAsync(address, wire, deadline)
                : await HttpTransport.OnSomeNodeAsync(_options.Nodes!, node =>
                {
                    var at = new Uri(node, rest);
                    return OrderedHttpPost.SendAsync(at, OrderedHttpPost.RequestBytes(at, headers, body), deadline);
                });
            return ServiceOutcome<HttpReply>.Completed(new HttpReply(status, text));
        });
    }

    private static HttpRequestMessage Build(Uri address, KeyValuePair<string, string>[] headers, byte[] body)
    {
        var message = new HttpRequestMessage(HttpMethod.Post, address) { Content = new ByteArrayContent(body) };
        foreach (var (name, value) in headers)
        {
            // HttpClient keeps content headers apart: "Content-Type" is refused by the message's
            // own collection and must go on the content.
            var added = name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase)
                ? message.Content.Headers.TryAddWithoutValidation(name, value)
                : message.Headers.TryAddWithoutValidation(name, value);
            if (!added)
            {
                // Ends the request in a fault rather than sending it with a header missing.
                throw new HttpRequestException($"The header '{name}' cannot be sent.");
            }
        }

        return message;
    }
}
