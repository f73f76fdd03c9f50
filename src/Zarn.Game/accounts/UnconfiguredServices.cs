using Zarn.Platform.Services;

namespace Zarn.Game.Accounts;

/// Stands in for the account services when a host supplies none: every request faults at once with a plain reason,
/// so a scene built without a backend still runs and says why nothing can be reached.
internal sealed class UnconfiguredServices : IIdentityService, IRealtimeDatabase, IHttpService
{
    public const string NotConfigured = "not-configured";

    public static readonly UnconfiguredServices Instance = new();

    public IdentityUser? CurrentUser => null;

    public ServiceRequest<DependencyStatus> CheckAndFixDependencies()
    {
        var request = new ServiceRequest<DependencyStatus>();
        request.Complete(ServiceOutcome<DependencyStatus>.Completed(DependencyStatus.Unreachable));
        return request;
    }

    public ServiceRequest<IdentityUser> SignInWithEmailAndPassword(string email, string password) => Fault<IdentityUser>("identity");

    public ServiceRequest<IdentityUser> CreateUserWithEmailAndPassword(string email, string password) => Fault<IdentityUser>("identity");

    public ServiceRequest<NoResult> SendPasswordResetEmail(string email) => Fault<NoResult>("identity");

    public void SignOut()
    {
    }

    public ServiceRequest<DataSnapshot> GetValue(string path) => Fault<DataSnapshot>("realtime database");

    public ServiceRequest<NoResult> SetRawJson(string path, string json) => Fault<NoResult>("realtime database");

    public ServiceRequest<HttpReply> Post(string url, IReadOnlyList<KeyValuePair<string, string>> headers, string body) => Fault<HttpReply>("account web API");

    private static ServiceRequest<T> Fault<T>(string service)
    {
        var request = new ServiceRequest<T>();
        request.Complete(ServiceOutcome<T>.Faulted(new ServiceError(NotConfigured, $"No {service} service is configured.")));
        return request;
    }
}
