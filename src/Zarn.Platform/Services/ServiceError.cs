namespace Zarn.Platform.Services;

/// Why a service request faulted: a short code to tell kinds apart, a description to show or log, and the errors behind it.
public sealed class ServiceError
{
    public ServiceError(string code, string description, IReadOnlyList<ServiceError>? innerErrors = null)
    {
        Code = code;
        Description = description;
        InnerErrors = innerErrors ?? [];
    }

    /// "timeout", "unreachable", "server-error", "bad-reply", or the service's own code ("invalid-credentials", ...).
    public string Code { get; }

    public string Description { get; }

    public IReadOnlyList<ServiceError> InnerErrors { get; }

    public override string ToString() => Description;
}
