namespace Zarn.Platform.Monetisation;

/// A local advert network that serves the game's own house adverts. Loads take a set time and fail at a set
/// rate; every event reaches the game through the main-thread post delegate, as a provider's SDK callbacks would.
public sealed class HouseAdvertNetwork : IAdvertNetwork
{
    private readonly IHouseAdvertSurface _surface;
    private readonly Action<Action> _post;
    private readonly Action<TimeSpan, Action> _after;
    private readonly HouseAdvertOptions _options;
    private readonly object _gate = new();
    private double _failureDebt;

    /// <param name="surface">draws the adverts</param>
    /// <param name="post">passes work to the main thread (for the engine: <c>engine.MainThread.Post</c>)</param>
    /// <param name="after">runs an action once a load time has passed, on any thread; by default a timer</param>
    public HouseAdvertNetwork(IHouseAdvertSurface surface, Action<Action> post, HouseAdvertOptions? options = null,
        Action<TimeSpan, Action>? after = null)
    {
        _surface = surface ?? throw new ArgumentNullException(nameof(surface));
        _post = post ?? throw new ArgumentNullException(nameof(post));
        _options = options ?? new HouseAdvertOptions();
        _after = after ?? ((delay, action) => Task.Delay(delay).ContinueWith(_ => action(), TaskScheduler.Default));
        if (_options.FailureRate is < 0 or > 1 || double.IsNaN(_options.FailureRate))
        {
            throw new ArgumentOutOfRangeException(nameof(options), "The failure rate must lie between 0 and 1.");
        }
    }

    /// Loads started so far, and how many of them failed.
    public int LoadsStarted { get; private set; }

    public int LoadsFailed { get; private set; }

    internal IHouseAdvertSurface Surface => _surface;

    public void Initialize(Action onInitialized)
    {
        ArgumentNullException.ThrowIfNull(onInitialized);
        _post(onInitialized);
    }

    public IBannerView CreateBanner(string unitId, AdSize size, AdPosition position) => new HouseBannerView(this, unitId, size, position);

    public IInterstitialAd CreateInterstitial(string unitId) => new HouseInterstitialAd(this, unitId);

    internal void Post(Action action) => _post(action);

    /// Starts a load; <paramref name="done"/> later runs on the main thread with the error, or null on success.
    internal void Load(string unitId, Action<AdError?> done)
    {
        bool fails;
        lock (_gate)
        {
            LoadsStarted++;
            _failureDebt += _options.FailureRate;
            fails = _failureDebt >= 1 - 1e-9 || unitId.Length == 0;
            if (_failureDebt >= 1 - 1e-9)
            {
                _failureDebt -= 1;
            }
            if (fails)
            {
                LoadsFailed++;
            }
        }
        var error = fails ? new AdError(unitId.Length == 0 ? "No advert unit is set" : "No house advert to fill this request") : null;
        _after(_options.LoadTime, () => _post(() => done(error)));
    }
}
