namespace Zarn.Platform.Services;

/// A request under way. Its outcome arrives on the main thread; callbacks and IsDone are for the main thread only.
/// A controller either passes a callback to OnDone or, in a stepped routine, waits until IsDone.
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "Its cancellation source has no timer and holds nothing that needs disposing.")]
public sealed class ServiceRequest<T>
{
    private readonly CancellationTokenSource _cancel = new();
    private List<Action<ServiceOutcome<T>>>? _callbacks;
    private ServiceOutcome<T>? _outcome;

    public bool IsDone => _outcome is not null;

    public ServiceOutcome<T> Outcome => _outcome ?? throw new InvalidOperationException("The request has not ended yet.");

    /// True once Cancel was called; a service (or a scripted one in a test) ends the request as canceled.
    public bool IsCancellationRequested => _cancel.IsCancellationRequested;

    internal CancellationToken CancellationToken => _cancel.Token;

    /// Runs the callback when the request ends, or at once when it already has.
    public ServiceRequest<T> OnDone(Action<ServiceOutcome<T>> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (_outcome is not null)
        {
            callback(_outcome);
        }
        else
        {
            (_callbacks ??= []).Add(callback);
        }

        return this;
    }

    /// Asks the service to give up; the request then ends as canceled unless its answer is already on the way.
    public void Cancel() => _cancel.Cancel();

    /// Ends the request (main thread). Services call this; so do scripted services in tests. Later calls are ignored.
    public void Complete(ServiceOutcome<T> outcome)
    {
        ArgumentNullException.ThrowIfNull(outcome);
        if (_outcome is not null)
        {
            return;
        }

        _outcome = outcome;
        var callbacks = _callbacks;
        _callbacks = null;
        if (callbacks is null)
        {
            return;
        }

        foreach (var callback in callbacks)
        {
            callback(outcome);
        }
    }
}
