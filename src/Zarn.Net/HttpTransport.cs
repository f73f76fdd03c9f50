using System.Net;
using System.Net.Sockets;
using System.Text;
using Zarn.Platform.Services;

namespace Zarn.Net;

/// Sends one HTTP request on a pool thread and posts its outcome to the main thread, so no frame ever waits on the network.
internal sealed class HttpTransport : IDisposable
{
    private const int MaxReplyBytes = 1 << 20;
    private readonly HttpClient _client;
    private readonly Action<Action> _post;

    public HttpTransport(HttpServiceOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Timeout <= TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(options), "The time-out must be longer than zero.");
        }

        Timeout = options.Timeout;
        _post = options.PostToMainThread ?? throw new ArgumentNullException(nameof(options), "PostToMainThread is required.");
        var handler = options.Handler ?? new SocketsHttpHandler
        {
            ConnectTimeout = options.Timeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            AllowAutoRedirect = false,
            UseCookies = false,
        };
        _client = new HttpClient(handler, disposeHandler: true) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    public TimeSpan Timeout { get; }

    /// Starts the request; <paramref name="interpret"/> turns the reply into an outcome (off the main thread),
    /// <paramref name="onMainThread"/> runs on the main thread just before the request's callbacks.
    public ServiceRequest<T> Send<T>(
        Func<HttpRequestMessage> build,
        Func<HttpStatusCode, string, ServiceOutcome<T>> interpret,
        Func<ServiceError, ServiceOutcome<T>>? onFailure = null,
        Action<ServiceOutcome<T>>? onMainThread = null) =>
        Run(async deadline =>
        {
            using var message = build();
            using var response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, deadline);
            var body = await ReadBodyAsync(response.Content, deadline);
            return interpret(response.StatusCode, body);
        }, onFailure, onMainThread);

    /// Like Send, to the node of the service in use: the request is built on that node's address, and when the node
    /// cannot even be connected to (so the request never reached it), it goes to the next node at once, and the
    /// service's other clients follow. Once a request has reached a node, its outcome is that node's.
    public ServiceRequest<T> SendToNode<T>(
        ServerNodes nodes,
        Func<Uri, HttpRequestMessage> build,
        Func<HttpStatusCode, string, ServiceOutcome<T>> interpret,
        Func<ServiceError, ServiceOutcome<T>>? onFailure = null,
        Action<ServiceOutcome<T>>? onMainThread = null) =>
        Run(deadline => OnSomeNodeAsync(nodes, async node =>
        {
            using var message = build(node);
            using var response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, deadline);
            var body = await ReadBodyAsync(response.Content, deadline);
            return interpret(response.StatusCode, body);
        }), onFailure, onMainThread);

    /// Runs an exchange against the node in use, moving on to the next while the one tried cannot be reached,
    /// each node at most once; the last failure is the request's.
    public static async Task<T> OnSomeNodeAsync<T>(ServerNodes nodes, Func<Uri, Task<T>> exchange)
    {
        for (var tried = 1; ; tried++)
        {
            var index = nodes.Index;
            try
            {
                return await exchange(nodes[index]);
            }
            catch (HttpRequestException e) when (tried < nodes.Count && NeverArrived(e))
            {
                nodes.MoveOn(index);
            }
        }
    }

    /// The request failed before it reached the server: no name, no connection, no secure channel.
    private static bool NeverArrived(HttpRequestException e) =>
        e.HttpRequestError is HttpRequestError.NameResolutionError or HttpRequestError.ConnectionError or HttpRequestError.SecureConnectionError;

    /// Runs one exchange on a pool thread under the time-out and posts its outcome to the main thread. Every way
    /// an exchange can fail ends the request: cancelled, timed out, unreachable, or an unreadable reply.
    public ServiceRequest<T> Run<T>(
        Func<CancellationToken, Task<ServiceOutcome<T>>> exchange,
        Func<ServiceError, ServiceOutcome<T>>? onFailure = null,
        Action<ServiceOutcome<T>>? onMainThread = null)
    {
        var request = new ServiceRequest<T>();
        _ = Task.Run(async () =>
        {
            var outcome = await RunAsync(exchange, onFailure ?? ServiceOutcome<T>.Faulted, request.CancellationToken);
            _post(() =>
            {
                onMainThread?.Invoke(outcome);
                request.Complete(outcome);
            });
        });
        return request;
    }

    private async Task<ServiceOutcome<T>> RunAsync<T>(
        Func<CancellationToken, Task<ServiceOutcome<T>>> exchange,
        Func<ServiceError, ServiceOutcome<T>> onFailure,
        CancellationToken canceled)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(canceled);
        deadline.CancelAfter(Timeout);
        try
        {
            return await exchange(deadline.Token);
        }
        catch (OperationCanceledException) when (canceled.IsCancellationRequested)
        {
            return ServiceOutcome<T>.Canceled();
        }
        catch (OperationCanceledException)
        {
            return onFailure(new ServiceError("timeout", $"The server did not answer within {Timeout.TotalSeconds:0.#} seconds."));
        }
        catch (Exception e) when (e is HttpRequestException or SocketException or NoReplyException || e is IOException { InnerException: SocketException })
        {
            return onFailure(new ServiceError("unreachable", "The server could not be reached.", [new ServiceError("network", e.Message)]));
        }
        catch (Exception e)
        {
            // Whatever a broken reply throws (garbled text, a chunk size past 32 bits, a failed TLS handshake), the
            // caller waits on this request and must hear that it ended.
            return onFailure(new ServiceError("bad-reply", "The server's reply could not be read.", [new ServiceError("io", e.Message)]));
        }
    }

    private static async Task<string> ReadBodyAsync(HttpContent content, CancellationToken cancellationToken)
    {
        await using var stream = await content.ReadAsStreamAsync(cancellationToken);
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancellationToken)) > 0)
        {
            if (buffer.Length + read > MaxReplyBytes)
            {
                throw new InvalidDataException($"The reply is larger than {MaxReplyBytes} bytes.");
            }

            buffer.Write(chunk, 0, read);
        }

        return new UTF8Encoding(false, true).GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    public void Dispose() => _client.Dispose();
}
