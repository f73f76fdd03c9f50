namespace Zarn.Platform.Services;

/// The end of a service request: completed with a result, canceled, or faulted with an error.
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1000", Justification = "Outcomes are made as ServiceOutcome<T>.Ok(...) and .Faulted(...), and passed as method groups.")]
public sealed class ServiceOutcome<T>
{
    private readonly T _result;

    private ServiceOutcome(ServiceStatus status, T result, ServiceError? error)
    {
        Status = status;
        _result = result;
        Error = error;
    }

    public ServiceStatus Status { get; }

    public bool IsCompleted => Status == ServiceStatus.Completed;

    public bool IsCanceled => Status == ServiceStatus.Canceled;

    public bool IsFaulted => Status == ServiceStatus.Faulted;

    /// The result of a completed request; asking a canceled or faulted one is a programming error.
    public T Result => IsCompleted ? _result : throw new InvalidOperationException($"A {Status} request has no result.");

    /// The error of a faulted request; null otherwise.
    public ServiceError? Error { get; }

    public static ServiceOutcome<T> Completed(T result) => new(ServiceStatus.Completed, result, null);

    public static ServiceOutcome<T> Canceled() => new(ServiceStatus.Canceled, default!, null);

    public static ServiceOutcome<T> Faulted(ServiceError error) =>
        new(ServiceStatus.Faulted, default!, error ?? throw new ArgumentNullException(nameof(error)));

    public override string ToString() => Status switch
    {
        ServiceStatus.Completed => $"Completed: {_result}",
        ServiceStatus.Faulted => $"Faulted: {Error}",
        _ => "Canceled",
    };
}
