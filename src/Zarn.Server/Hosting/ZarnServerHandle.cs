using Microsoft.AspNetCore.Builder;

namespace Zarn.Server.Hosting;

/// <summary>A server started by <see cref="ZarnServer.StartAsync"/>: where it listens, and how to stop it.</summary>
public sealed class ZarnServerHandle : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly IAsyncDisposable _store;
    private readonly Identity.ResetMailQueue _resetMails;
    private int _stopped;

    internal ZarnServerHandle(WebApplication app, IAsyncDisposable store, Identity.ResetMailQueue resetMails, IReadOnlyList<Uri> addresses)
    {
        _app = app;
        _store = store;
        _resetMails = resetMails;
        Addresses = addresses;
    }

    /// <summary>The first bound address, with the real port when port 0 was asked for ("http://127.0.0.1:41234/").</summary>
    public Uri BaseAddress => Addresses[0];

    /// <summary>The rooms of online play (for tests that look inside).</summary>
    internal Rooms.RoomService? Rooms { get; set; }

    /// <summary>The timed work of the rooms; tests that switch the background sweep off call it by hand.</summary>
    internal Rooms.RoomSweeper? Sweeper { get; set; }

    /// <summary>Every bound address.</summary>
    public IReadOnlyList<Uri> Addresses { get; }

    /// <summary>Stops listening, lets requests under way finish (up to the token), and closes the database.</summary>
    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        if (Interlocked.Exchange(ref _stopped, 1) == 1)
        {
            return;
        }

        try
        {
            await _app.StopAsync(cancellationToken);
        }
        finally
        {
            await _app.DisposeAsync();
            await _resetMails.DisposeAsync();
            await _store.DisposeAsync();
        }
    }

    /// <summary>Completes when the reset mails asked for so far have been written or handed on.</summary>
    public Task WhenMailsSentAsync(CancellationToken cancellationToken = default) => _resetMails.WhenIdleAsync(cancellationToken);

    public ValueTask DisposeAsync() => new(StopAsync());
}
