using System.Net;
using Zarn.Platform.Device;
using Zarn.Platform.Services;

namespace Zarn.Net;

/// Tells whether a remote server answers, by asking its "/health" now and then on a background thread.
/// Reading Reachability never waits; it holds the answer of the last probe.
public sealed class ServerReachabilityProbe : IReachability, IDisposable
{
    private readonly HttpClient _client;
    private readonly Uri _health;
    private readonly TimeSpan _interval;
    private readonly CancellationTokenSource _stop = new();
    private volatile bool _reachable;
    private int _started;

    public ServerReachabilityProbe(Uri baseAddress, TimeSpan interval, TimeSpan timeout, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(baseAddress);
        _health = new Uri(HttpIdentityService.WithSlash(baseAddress), "health");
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

    /// One probe; also what Start repeats. True when the server answered its health check with 200.
    public async Task<bool> ProbeOnceAsync(CancellationToken cancellationToken = default)
    {
        try
        {
            using var response = await _client.GetAsync(_health, cancellationToken);
            _reachable = response.StatusCode == HttpStatusCode.OK;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            _reachable = false;
        }

        return _reachable;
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
