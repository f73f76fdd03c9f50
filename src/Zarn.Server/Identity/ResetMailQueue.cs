using System.Threading.Channels;
using Microsoft.Extensions.Logging;
using Zarn.Server.Hosting;

namespace Zarn.Server.Identity;

/// <summary>
/// Reset requests are answered at once and worked off here, one after another: the account lookup, the token
/// and the mail leave the request's path, so a known address and an unknown one answer in the same time.
/// </summary>
internal sealed class ResetMailQueue : IAsyncDisposable
{
    private const int Capacity = 10_000;
    private readonly Channel<string> _emails = Channel.CreateBounded<string>(new BoundedChannelOptions(Capacity) { SingleReader = true });
    private readonly AccountService _accounts;
    private readonly ILogger _logger;
    private readonly CancellationTokenSource _stopping = new();
    private readonly Task _worker;
    private int _pending;

    public ResetMailQueue(AccountService accounts, ILogger logger)
    {
        _accounts = accounts;
        _logger = logger;
        _worker = Task.Run(WorkAsync);
    }

    /// <summary>Queues a reset for the address; a full queue drops it with a warning, and the caller's answer is the same.</summary>
    public void Enqueue(string email)
    {
        Interlocked.Increment(ref _pending);
        if (!_emails.Writer.TryWrite(email))
        {
            Interlocked.Decrement(ref _pending);
            _logger.ResetRequestDropped(Capacity);
        }
    }

    /// <summary>Completes when every queued reset has been worked off (for tests and an orderly stop).</summary>
    public async Task WhenIdleAsync(CancellationToken cancellationToken = default)
    {
        while (Volatile.Read(ref _pending) > 0)
        {
            await Task.Delay(5, cancellationToken);
        }
    }

    /// <summary>Takes no new resets and works off those queued, for a few seconds at most.</summary>
    public async ValueTask DisposeAsync()
    {
        _emails.Writer.TryComplete();
        _stopping.CancelAfter(TimeSpan.FromSeconds(5));
        try
        {
            await _worker;
        }
        finally
        {
            _stopping.Dispose();
        }
    }

    private async Task WorkAsync()
    {
        try
        {
            await foreach (var email in _emails.Reader.ReadAllAsync(_stopping.Token))
            {
                try
                {
                    await _accounts.RequestResetAsync(email, _stopping.Token);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    _logger.ResetMailNotPrepared(e);
                }
                finally
                {
                    Interlocked.Decrement(ref _pending);
                }
            }
        }
        catch (OperationCanceledException)
        {
            _logger.ResetMailsLeftWaiting();
        }
    }
}
