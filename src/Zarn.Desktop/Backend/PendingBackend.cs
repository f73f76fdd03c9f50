using Zarn.Game.Scene;
using Zarn.Platform.Hosting;
using Zarn.Platform.Services;

namespace Zarn.Desktop.Backend;

/// The account services while the game server is still starting, so the window and the scene never wait for it:
/// a request made meanwhile is handed on (on the main thread) as soon as the server is up, or faults when none
/// could be started. Once the server is up every request goes straight through.
public sealed partial class PendingBackend : IIdentityService, IRealtimeDatabase, IHttpService
{
    public const string Unavailable = "unavailable";

    private readonly GameSettings _settings;
    private List<Action>? _waiting = new();
    private AccountBackend? _backend;

    public PendingBackend(Task<AccountBackend?> start, GameSettings settings, MainThreadQueue mainThread)
    {
        _settings = settings;
        start.ContinueWith(t => mainThread.Post(() => Started(t.IsCompletedSuccessfully ? t.Result : null)), TaskScheduler.Default);
    }

    /// True once the server has started (or failed to); requests no longer wait.
    public bool ServerSettled => _waiting is null;

    public GameServices Services() => new() { Settings = _settings, Identity = this, RealtimeDatabase = this, Http = this, Rooms = this, LeaderBoard = this, Social = this };

    public IdentityUser? CurrentUser => _backend?.Identity.CurrentUser;

    public ServiceRequest<DependencyStatus> CheckAndFixDependencies() => Forward(b => b.Identity.CheckAndFixDependencies(), "identity");

    public ServiceRequest<IdentityUser> SignInWithEmailAndPassword(string email, string password) =>
        Forward(b => b.Identity.SignInWithEmailAndPassword(email, password), "identity");

    public ServiceRequest<IdentityUser> CreateUserWithEmailAndPassword(string email, string password) =>
        Forward(b => b.Identity.CreateUserWithEmailAndPassword(email, password), "identity");

    public ServiceRequest<NoResult> SendPasswordResetEmail(string email) => Forward(b => b.Identity.SendPasswordResetEmail(email), "identity");

    /// Nobody can be signed in before the server is up, so there is nothing to forget until then.
    public void SignOut() => _backend?.Identity.SignOut();

    public ServiceRequest<DataSnapshot> GetValue(string path) => Forward(b => b.RealtimeDatabase.GetValue(path), "realtime database");

    public ServiceRequest<NoResult> SetRawJson(string path, string json) => Forward(b => b.RealtimeDatabase.SetRawJson(path, json), "realtime database");

    /// The web API's address is known only once the server is up, and the game puts it in front of its path when
    /// it posts: a post made before then (a bare path) gets the address when it is handed on.
    public ServiceRequest<HttpReply> Post(string url, IReadOnlyList<KeyValuePair<string, string>> headers, string body) =>
        Forward(b => b.Http.Post(url.StartsWith('/') ? _settings.AccountApiBaseAddress.TrimEnd('/') + url : url, headers, body), "account web API");

    private void Started(AccountBackend? backend)
    {
        _backend = backend;
        if (backend?.Rooms is { } rooms)
        {
            rooms.RoomChanged += view => RoomChanged?.Invoke(view);
            rooms.Settled += settlement => Settled?.Invoke(settlement);
        }
        // The web API's address is this server's unless the settings name another.
        backend?.Services(_settings);
        var waiting = _waiting;
        _waiting = null;
        foreach (var run in waiting ?? [])
        {
            run();
        }
    }

    private ServiceRequest<T> Forward<T>(Func<AccountBackend, ServiceRequest<T>> call, string service)
    {
        if (_waiting is null)
        {
            return _backend is { } b ? call(b) : Fault<T>(service);
        }
        var outer = new ServiceRequest<T>();
        _waiting.Add(() =>
        {
            if (outer.IsCancellationRequested)
            {
                outer.Complete(ServiceOutcome<T>.Canceled());
                return;
            }
            var inner = _backend is { } b ? call(b) : Fault<T>(service);
            inner.OnDone(outer.Complete);
        });
        return outer;
    }

    private static ServiceRequest<T> Fault<T>(string service)
    {
        var request = new ServiceRequest<T>();
        request.Complete(ServiceOutcome<T>.Faulted(new ServiceError(Unavailable, $"The {service} cannot be reached: the game server could not be started.")));
        return request;
    }
}
