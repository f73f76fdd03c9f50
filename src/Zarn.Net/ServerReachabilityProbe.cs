using System.Net;
using Zarn.Platform.Device;
using Zarn.Platform.Services;

namespace Zarn.Net;

/// Tells whether a remote server answers, by asking its "/health" now and then on a background thread.
/// Reading Reachability never waits; it holds the answer of the last probe. With several nodes, the server
/// is reachable while any of them answers, and a node that answers when the one in use does not becomes the
/// one in use for all the service's clients.
public sealed class ServerReachabilityProbe : IReachability, IDisposable
{
    private readonly HttpClient _client;
    private readonly ServerNodes _nodes;
    private readonly TimeSpan _interval;
    private readonly CancellationTokenSource _stop = new();
    private volatile bool _reachable;
    private int _started;

    public ServerReachabilityProbe(Uri baseAddress, TimeSpan interval, TimeSpan timeout, HttpMessageHandler? handler = null)
        : this(new ServerNodes(baseAddress ?? throw new ArgumentNullException(nameof(baseAddress))), interval, timeout, handler)
    {
    }

    public ServerReachabilityProbe(ServerNodes nodes, TimeSpan interval, TimeSpan timeout, HttpMessageHandler? handler = null)
    {
        _nodes = nodes ?? throw new ArgumentNullException(nameof(nodes));
        _interval = interval > TimeSpan.Zero ? interval : throw new ArgumentOutOfRangeException(nameof(interval));
        _client = new HttpClient(handler ?? new SocketsHttpHandler { ConnectTimeout = timeout, UseCookies = false }, disposeHandler: true)
        {
            Timeout = timeout,
        };
    }

    public NetworkReachability Reachability => _reachable ? NetworkReachability.ReachableViaLocalArea : NetworkReachability.NotReachable;

    /// Starts probing: once at once, then every interval, until disposed.
    public void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) == 1)
        {
            return;
        }

        _ = Task.Run(async () =>
        {
            using var timer = new PeriodicTimer(_interval);
            do
            {
                await ProbeOnceAsync(_stop.Token);
            }
            while (!_stop.IsCancellationRequested && await Next(timer));
        });
    }

    /// One probe; also what Start repeats. True when the server answered its health check with 200: the node
    /// in use, else the first of the others, in list order after it, that does.
    public async Task<bool> ProbeOnceAsync(CancellationToken cancellationToken = default)
    {
        var first = _nodes.Index;
        for (var i = 0; i < _nodes.Count; i++)
        {
            var index = (first + i) % _nodes.Count;
            if (await HealthyAsync(_nodes[index], cancellationToken))
            {
                if (index != first)
                {
                    _nodes.Use(index);
                }

                _reachable = true;
                return true;
            }

            if (cancellationToken.IsCancellationRequested)
            {
                break;
            }
        }

        _reachable = false;
        return false;
    }

    private async Task<bool> HealthyAsync(Uri node, CancellationToken cancellationToken)
    {
        try
        {
            using var response = await _client.GetAsync(new Uri(node, "health"), cancellationToken);
            return response.StatusCode == HttpStatusCode.OK;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _client.Dispose();
    }

    private async Task<bool> Next(PeriodicTimer timer)
    {
        try
        {
            return await timer.WaitForNextTickAsync(_stop.Token);
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }
}
