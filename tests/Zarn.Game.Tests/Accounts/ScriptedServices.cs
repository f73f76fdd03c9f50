using Zarn.Platform.Services;

namespace Zarn.Game.Tests.Accounts;

/// Identity, realtime database and HTTP services whose requests stay open until a test ends them.
public sealed class ScriptedServices : IIdentityService, IRealtimeDatabase, IHttpService
{
    public sealed record Call(string Kind, string First, string Second, object Request);

    public sealed record Post(string Url, IReadOnlyList<KeyValuePair<string, string>> Headers, string Body, ServiceRequest<HttpReply> Request);

    public List<Call> IdentityCalls { get; } = new();

    public List<(string Path, ServiceRequest<DataSnapshot> Request)> Reads { get; } = new();

    public List<(string Path, string Json, ServiceRequest<NoResult> Request)> Writes { get; } = new();

    public List<Post> Posts { get; } = new();

    public int SignOuts { get; private set; }

    /// What the dependency check reports, at once; null leaves it open.
    public DependencyStatus? DependencyAnswer { get; set; } = DependencyStatus.Available;

    public IdentityUser? CurrentUser { get; private set; }

    public ServiceRequest<DependencyStatus> CheckAndFixDependencies()
    {
        var request = new ServiceRequest<DependencyStatus>();
        if (DependencyAnswer is { } status)
        {
            request.Complete(ServiceOutcome<DependencyStatus>.Completed(status));
        }

        return request;
    }

    public ServiceRequest<IdentityUser> SignInWithEmailAndPassword(string email, string password) => Record<IdentityUser>("signin", email, password);

    public ServiceRequest<IdentityUser> CreateUserWithEmailAndPassword(string email, string password) => Record<IdentityUser>("create", email, password);

    public ServiceRequest<NoResult> SendPasswordResetEmail(string email) => Record<NoResult>("reset", email, "");

    public void SignOut()
    {
        SignOuts++;
        CurrentUser = null;
    }

    public ServiceRequest<DataSnapshot> GetValue(string path)
    {
        var request = new ServiceRequest<DataSnapshot>();
        Reads.Add((path, request));
        return request;
    }

    public ServiceRequest<NoResult> SetRawJson(string path, string json)
    {
        var request = new ServiceRequest<NoResult>();
        Writes.Add((path, json, request));
        return request;
    }

    ServiceRequest<HttpReply> IHttpService.Post(string url, IReadOnlyList<KeyValuePair<string, string>> headers, string body)
    {
        var request = new ServiceRequest<HttpReply>();
        Posts.Add(new Post(url, headers, body, request));
        return request;
    }

    public ServiceRequest<T> Last<T>(string kind) =>
        (ServiceRequest<T>)IdentityCalls.Last(c => c.Kind == kind).Request;

    private ServiceRequest<T> Record<T>(string kind, string first, string second)
    {
        var request = new ServiceRequest<T>();
        IdentityCalls.Add(new Call(kind, first, second, request));
        return request;
    }

    /// Ends a request the way the test asks: "completed", "canceled" or "faulted".
    public static void End<T>(ServiceRequest<T> request, string how, T result = default!)
    {
        request.Complete(how switch
        {
            "completed" => ServiceOutcome<T>.Completed(result),
            "canceled" => ServiceOutcome<T>.Canceled(),
            "faulted" => ServiceOutcome<T>.Faulted(new ServiceError("scripted", "Scripted failure.")),
            _ => throw new ArgumentOutOfRangeException(nameof(how)),
        });
    }

    public static DataSnapshot Snapshot(string key, string json) => DataSnapshot.Parse(key, json);
}
