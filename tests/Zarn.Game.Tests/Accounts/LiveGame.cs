/*
 * Runs one game in a test and stands between its scene and the service clients, so that requests
 * and answers can be counted. The scene gets this object as its services; calls that return a
 * request pass through Sent, which raises one counter, and answers come back through
 * PostToMainThread, which raises the other. Settle compares the two to know when the network is
 * quiet. Tests act through Type and Click, then call Settle before they look at results that
 * depend on the server.
 */
using Zarn.Game.Scene;
using Zarn.Platform.Device;
using Zarn.Platform.Hosting;
using Zarn.Platform.Logging;
using Zarn.Platform.Services;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Tests.Accounts;

/// The real scene on the headless host with the real service clients talking to a live server. Game time is
/// stepped exactly; only the network is waited for, and only when the test says so.
public sealed class LiveGame : IDisposable, IIdentityService, IRealtimeDatabase, IHttpService, ILeaderBoard, ISocialService
{
    /// <summary>
    /// Three clients serve the five service interfaces: the database client also answers for the
    /// leaderboard and the friends.
    /// </summary>
    private readonly HttpIdentityService _identity;
    private readonly HttpRealtimeDatabase _database;
    private readonly HttpPostService _http;
    /// <summary>
    /// Both counters only grow, and a request is pending while _answered is below _sent. They are
    /// changed with Interlocked because answers may be counted on another thread.
    /// </summary>
    private int _sent;
    private int _answered;

    public LiveGame(LiveServer server, LiveDevice device)
    {
        Device = device;
        var services = DeviceServices.Fakes();
        services.Identity = new FixedDeviceIdentity(device.Id);
        services.Credentials = device.Credentials;
        services.Kept = device.Kept;
        // Created before the service options, whose callback posts to this host's main thread.
        // With ThrowOnErrors set, an error in the game fails the test instead of just being
        // logged.
        Host = new HeadlessHost(new EngineOptions { Log = Log, Preferences = device.Preferences, Device = services, ThrowOnErrors = true });
        var options = new HttpServiceOptions
        {
            BaseAddress = server.BaseAddress,
            PostToMainThread = action =>
            {
                Host.Engine.MainThread.Post(action);
                // Counted after the post, so that when Settle sees the number its action is
                // already queued. The other way round, Settle could run its frame too early and
                // return with the answer still undelivered.
                Interlocked.Increment(ref _answered);
            },
        };
        _identity = new HttpIdentityService(options);
        _database = new HttpRealtimeDatabase(options, device.Id, device.Secret);
        _http = new HttpPostService(options);
        // The clients must be assigned by now, because the scene is handed this object and may
        // call them while it is being built.
        Scene = ZarnScene.Build(Host.Engine, new GameServices
        {
            Identity = this,
            RealtimeDatabase = this,
            Http = this,
            LeaderBoard = this,
            Social = this,
            Settings = new GameSettings { AccountApiBaseAddress = server.BaseAddress.AbsoluteUri.TrimEnd('/'), AccountApiKey = LiveServer.ApiKey },
        });
    }

    public LiveDevice Device { get; }

    public MemoryLog Log { get; } = new();

    public HeadlessHost Host { get; }

    public ZarnScene Scene { get; }

    public string CoinText => Scene.Menu.total_coins!.GetComponent<Label>()!.Text;

    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    /// Waits for every request sent so far to be answered and hands the answers to the game, without moving game
    /// time; answers that send further requests are waited for too.
    public void Settle()
    {
        // Fifteen seconds of real time for the whole call, not for each request.
        var deadline = DateTime.UtcNow.AddSeconds(15);
        do
        {
            while (Volatile.Read(ref _answered) < Volatile.Read(ref _sent))
            {
                Assert.True(DateTime.UtcNow < deadline, "The server did not answer in time.");
                Thread.Sleep(2);
            }

            // A frame of zero seconds runs the queued answers. If a handler then sends a fourth
            // request after three were answered, the counters read 4 and 3 and the loop goes round
            // again.
            Host.Step(1, 0f);
        }
        while (Volatile.Read(ref _answered) < Volatile.Read(ref _sent));
    }

    /// Clicks a field, types into it and leaves it, as a player with a keyboard would.
    public void Type(InputField field, string text)
    {
        Host.Click(field.SceneObject);
        Host.Type(text);
    }

    public void Click(Zarn.Platform.Scene.SceneObject target) => Host.Click(target);

    public void Click(Button button) => Host.Click(button.SceneObject);

    public IdentityUser? CurrentUser => _identity.CurrentUser;

    public ServiceRequest<DependencyStatus> CheckAndFixDependencies() => Sent(_identity.CheckAndFixDependencies());

    public ServiceRequest<IdentityUser> SignInWithEmailAndPassword(string email, string password) => Sent(_identity.SignInWithEmailAndPassword(email, password));

    public ServiceRequest<IdentityUser> CreateUserWithEmailAndPassword(string email, string password) => Sent(_identity.CreateUserWithEmailAndPassword(email, password));

    public ServiceRequest<NoResult> SendPasswordResetEmail(string email) => Sent(_identity.SendPasswordResetEmail(email));

    /// <summary>
    /// Returns no request, so there is nothing to count and Settle does not wait for it.
    /// </summary>
    public void SignOut() => _identity.SignOut();

    public ServiceRequest<DataSnapshot> GetValue(string path) => Sent(_database.GetValue(path));

    public ServiceRequest<NoResult> SetRawJson(string path, string json) => Sent(_database.SetRawJson(path, json));

    public ServiceRequest<HttpReply> Post(string url, IReadOnlyList<KeyValuePair<string, string>> headers, string body) => Sent(_http.Post(url, headers, body));

    public ServiceRequest<LeaderBoard> ReadLeaders() => Sent(_database.ReadLeaders());

    public ServiceRequest<PlayerProfile> WriteProfile(int avatar, string region) => Sent(_database.WriteProfile(avatar, region));

    public ServiceRequest<FriendList> ReadFriends() => Sent(_database.ReadFriends());

    public ServiceRequest<Friend> AddFriend(string code) => Sent(_database.AddFriend(code));

    public ServiceRequest<bool> RemoveFriend(string code) => Sent(_database.RemoveFriend(code));

    public ServiceRequest<string> InviteFriend(string code) => Sent(_database.InviteFriend(code));

    public ServiceRequest<LeaderBoard> ReadRegionLeaders(string region) => Sent(_database.ReadRegionLeaders(region));

    /// <summary>
    /// Closes the three clients. The device is left alone, so that another game can be started on
    /// it.
    /// </summary>
    public void Dispose()
    {
        _identity.Dispose();
        _database.Dispose();
        _http.Dispose();
    }

    /// <summary>
    /// A member that returns a request has to go through here. One that did not would have its
    /// answer counted but not its sending, and Settle could then return while another request was
    /// still open.
    /// </summary>
    private ServiceRequest<T> Sent<T>(ServiceRequest<T> request)
    {
        // Counted on the game thread as the request is made, so Settle, which runs after, sees every request.
        Interlocked.Increment(ref _sent);
        return request;
    }
}
