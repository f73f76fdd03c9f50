using System.Diagnostics;
using Zarn.Game.Menu;
using Zarn.Game.Scene;
using Zarn.Game.Table;
using Zarn.Platform.Device;
using Zarn.Platform.Device.Local;
using Zarn.Platform.Hosting;
using Zarn.Platform.Logging;
using Zarn.Platform.Prefs;
using Zarn.Platform.Scene;

namespace Zarn.Simulation;

/// The whole game on the headless host, driven from match to match: start-up to the home panel, a match set up
/// through the offline panel (or its operations), adverts closed, the match played to its result, and the way
/// out by Play again or Home. Every frame is timed and checked.
public sealed class TableSimulation : IDisposable
{
    public const int FrameLimit = 200_000;
    public const float FrameSeconds = 1f / 60f;
    private const int StartLimitFrames = 60 * 60;

    /// A minute of game time in which nothing on the table changes is a match that hangs.
    private const int StallFrames = 60 * 60;

    private readonly string _dataDir;
    private readonly bool _ownsDataDir;
    private readonly FileLog _fileLog;
    private readonly SimulationLog _log;
    private readonly PointerScript _pointer;
    private readonly HumanBot _bot;
    private readonly Random _random;
    private RulesShadow? _referee;
    private int _refereeNotes;
    private bool _menuReached;
    private bool _botPlaying;
    private int _engineErrors;

    public TableSimulation(GameSettings settings, int seed, DateTime clock, string? dataDir)
    {
        _ownsDataDir = dataDir == null;
        _dataDir = dataDir ?? Directory.CreateTempSubdirectory("zarn-simulate-").FullName;
        Directory.CreateDirectory(_dataDir);
        _fileLog = new FileLog(Path.Combine(_dataDir, DataFiles.Log), console: false);
        _log = new SimulationLog(_fileLog);
        var prefs = new FilePreferenceStore(Path.Combine(_dataDir, DataFiles.Preferences), _log);
        // A player who has signed up before: start-up leads to the home panel, and the matches are not scripted.
        if (!prefs.HasKey(PrefKeys.UserCreated))
        {
            prefs.SetString(PrefKeys.UserCreated, "True");
            prefs.SetString(PrefKeys.Username, "Simulator");
        }
        var device = new DeviceServices();
        device.Identity = new FileDeviceIdentity(Path.Combine(_dataDir, DataFiles.DeviceId));
        device.Credentials = new FileCredentialStore(Path.Combine(_dataDir, DataFiles.Credentials));
        device.Clock = new StandingLocalClock(clock);
        device.Kept = new FilePreferenceStore(Path.Combine(_dataDir, DataFiles.Kept), _log);
        Host = new HeadlessHost(new EngineOptions { Random = new SeededRandom(seed), Log = _log, Preferences = prefs, Device = device });
        Host.FrameSeconds = FrameSeconds;
        Scene = ZarnScene.Build(Host.Engine, new GameServices { Settings = settings });
        Report = new SimulationReport();
        Checks = new MatchInvariants(Scene, Report);
        _pointer = new PointerScript(Host);
        _random = new Random(unchecked(seed * 7919 + 17));
        _bot = new HumanBot(Host, Scene, Report, _pointer, unchecked(seed * 104_729 + 3));
    }

    public HeadlessHost Host { get; }

    /// Chooses the pace settings as a player would on the settings panel; the next match plays at that pace.
    public void UsePace(bool fast, bool relaxed)
    {
        var prefs = Host.Engine.Preferences;
        prefs.SetInt(PrefKeys.GameSpeed, fast ? 1 : 0);
        prefs.SetInt(PrefKeys.TurnTimer, relaxed ? 1 : 0);
    }

    public ZarnScene Scene { get; }

    /// From now on every match is followed on the rules model too; each place where the table and the rules part
    /// is a violation.
    public void FollowRules() => _referee ??= new RulesShadow(T);

    /// Moves and positions the rules model checked, when it follows the matches.
    public (int Moves, int Positions) RulesChecked => _referee == null ? (0, 0) : (_referee.MovesChecked, _referee.PositionsCompared);

    public SimulationReport Report { get; }

    public MatchInvariants Checks { get; }

    public string DataDir => _dataDir;

    /// Called after each engine frame with its stopwatch ticks and managed bytes allocated, and whether a match
    /// was being played (dealt, not yet decided).
    public Action<long, long, bool>? FrameMeasured { get; set; }

    /// How often the bot did each thing.
    public IReadOnlyDictionary<string, int> BotCounts => _bot.Counts;

    /// Set from a frame callback to end the match in progress at once, without a result and without a violation
    /// (a measurement has what it needs).
    public bool Abort { get; set; }

    /// Clicks that found their control covered, so the operation behind it was called instead.
    public int NavigationFallbacks => _fallbacks.Count;

    /// The controls of those clicks.
    public IReadOnlyList<string> FallbackControls => _fallbacks;

    private readonly List<string> _fallbacks = new();

    private Gameplaycontroll T => Scene.Table;

    private bool InPlay => Checks.DeckOnTable && !Checks.ResultShown;

    /// Plays one match from wherever the last one left the screen; true when it reached a result in time.
    public bool PlayMatch(int seats, bool bot)
    {
        Report.Matches++;
        Report.CurrentMatch = Report.Matches;
        Report.MatchFrame = 0;
        ReachMenu();
        if (Checks.CoinLabelValue < Scene.Menu.entry_fees)
        {
            Checks.TopUp(1000);
            Step();
        }
        Checks.StartCounting();
        var started = Checks.NewMatchCount;
        Begin(seats, bot);
        for (var i = 0; i < StartLimitFrames && !Abort && !(Checks.NewMatchCount != started && T.isfillbarstart); i++)
        {
            CloseAdvertIfShown();
            Step();
        }
        if (Checks.NewMatchCount == started && !Abort)
        {
            Report.Violation("no-start", "the match did not start within a minute");
            LeaveToHome();
            return false;
        }

        var winsBefore = Checks.WinsSeen;
        _bot.Reset();
        _botPlaying = bot;
        var signature = 0L;
        var unchangedSince = 0;
        for (var f = 0; f < FrameLimit && !Checks.ResultShown && !Abort; f++)
        {
            Step();
            var now = TableSignature();
            if (now != signature)
            {
                signature = now;
                unchangedSince = f;
            }
            else if (f - unchangedSince >= StallFrames)
            {
                Report.Violation("stalled", $"nothing moved on the table for a minute: {Describe()}");
                break;
            }
        }
        _botPlaying = false;
        // Nothing of the bot's (pending checks hold cards) may outlive the match it was about.
        _bot.Reset();
        if (Abort)
        {
            return false;
        }
        if (!Checks.ResultShown)
        {
            Report.Violation("unfinished", $"the match had no result after {FrameLimit} frames");
            LeaveToHome();
            return false;
        }
        Report.Finished++;
        Report.HumanWins += Checks.WinsSeen - winsBefore;
        // A moment on the result panel, still checked.
        for (var i = 0; i < 30 + _random.Next(90); i++)
        {
            Step();
        }
        return true;
    }

    /// What changes whenever a match moves on: the seat on turn, where the cards lie, the running timer.
    private long TableSignature()
    {
        var t = T;
        long sig = t.Turn_Change;
        sig = sig * 64 + t.deck_parents!.ChildCount;
        sig = sig * 64 + t.centerboardtable!.ChildCount;
        for (var i = 0; i < 4; i++)
        {
            sig = sig * 64 + t.Player_parents[i].ChildCount;
        }
        sig = sig * 2 + (t.isfillbarstart ? 1 : 0);
        if (t.Total_Player > 0 && t.Turn_Change >= 0 && t.Turn_Change < t.Total_Player)
        {
            sig = sig * 128 + (int)(t.Ring(t.Turn_Change).FillAmount * 100);
        }
        return sig;
    }

    /// The state of the table in one line, for a violation's description.
    public string Describe()
    {
        var t = T;
        var hands = string.Join("/", t.Player_parents.Take(Math.Max(t.Total_Player, 0)).Select(h => h.ChildCount));
        return $"seat {t.Turn_Change} of {t.Total_Player} on turn, timer {(t.isfillbarstart ? "running" : "stopped")}, " +
            $"{t.whichnumber}_{t.whichcolor} in force, stock {t.cardlist.Count}, draw pile {t.deck_parents!.ChildCount}, " +
            $"discard {t.centerboardtable!.ChildCount}, hands {hands}, suit choice {(t.SuitChoiceOpen ? "open" : "closed")}";
    }

    /// Leaves the table for the home panel (no card is left afterwards).
    public void LeaveToHome()
    {
        _bot.Reset();
        T.Home();
        Step();
    }

    /// One frame: input of the moment, the timed engine frame, the checks.
    public void Step()
    {
        if (_botPlaying)
        {
            _bot.BeforeFrame();
        }
        else
        {
            _pointer.BeforeFrame();
        }
        var playing = InPlay;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var ticks = Stopwatch.GetTimestamp();
        Host.Engine.Frame(FrameSeconds);
        ticks = Stopwatch.GetTimestamp() - ticks;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Report.CountFrame(ticks, bytes);
        Report.MatchFrame++;
        FrameMeasured?.Invoke(ticks, bytes, playing && InPlay);
        Checks.AfterFrame();
        if (_referee != null)
        {
            _referee.AfterFrame();
            for (; _refereeNotes < _referee.Disagreements.Count; _refereeNotes++)
            {
                Report.Violation("rules", _referee.Disagreements[_refereeNotes]);
            }
        }
        if (_botPlaying)
        {
            _bot.AfterFrame();
        }
        if (Host.Engine.ErrorCount != _engineErrors)
        {
            _engineErrors = Host.Engine.ErrorCount;
            Report.Violation("engine-error", "the engine caught an error: " + _log.LastError);
        }
    }

    private void ReachMenu()
    {
        if (_menuReached)
        {
            return;
        }
        for (var i = 0; i < StartLimitFrames && !Scene.HomePanel.ActiveInHierarchy; i++)
        {
            // The gift panel of a new day stands in front of the menu until it is closed.
            if (Scene.GiftPanel.ActiveInHierarchy && !Scene.Splash.ActiveInHierarchy)
            {
                Press(true, Scene.GiftPanel.FindDeep("Close"), () => Scene.GiftPanel.FindDeep("Close")?.GetComponent<Zarn.Platform.Widgets.Button>()?.Press());
            }
            Step();
        }
        if (!Scene.HomePanel.ActiveInHierarchy)
        {
            Report.Violation("no-home", "start-up never reached the home panel");
        }
        _menuReached = true;
    }

    private void Begin(int seats, bool bot)
    {
        var screen = Scene.TableScreen;
        var result = screen.WinPanel.ActiveInHierarchy ? screen.WinPanel : screen.LosePanel.ActiveInHierarchy ? screen.LosePanel : null;
        if (result != null)
        {
            if (seats == T.Total_Player && _random.NextDouble() < 0.75)
            {
                Press(bot, result.FindDeep("PlayAgain"), T.restart);
                return;
            }
            Press(bot, result.FindDeep("Home"), T.Home);
        }
        else if (Checks.DeckOnTable)
        {
            LeaveToHome();
        }
        if (!bot)
        {
            T.Howmanyplayer(seats);
            T.Offline_Start();
            return;
        }
        Scene.Menu.Playwithfriend("1 Offline Multiplayer");
        Step();
        Press(bot, Scene.OfflinePanel.FindDeep($"Seats{seats}"), () => T.Howmanyplayer(seats));
        Press(bot, Scene.OfflinePanel.FindDeep("Play"), T.Offline_Start);
    }

    /// Clicks a control through the pointer when it can be reached, else calls what it stands for.
    private void Press(bool viaPointer, SceneObject? control, Action operation)
    {
        if (viaPointer && control is { ActiveInHierarchy: true })
        {
            for (var i = 0; i < 10 + _random.Next(40); i++)
            {
                Step();
            }
            var at = HeadlessHost.CenterOf(control);
            if (_pointer.Hits(at, control))
            {
                _pointer.Click(at);
                while (_pointer.Busy)
                {
                    Step();
                }
                Step();
                return;
            }
        }
        if (viaPointer)
        {
            _fallbacks.Add(control?.Path ?? "(missing control)");
        }
        operation();
    }

    private void CloseAdvertIfShown()
    {
        var board = Scene.AdvertBoard;
        if (!board.InterstitialShown || _pointer.Busy)
        {
            return;
        }
        var close = board.Interstitial!.FindDeep("Close");
        if (close == null)
        {
            board.CloseInterstitial();
            return;
        }
        var at = HeadlessHost.CenterOf(close);
        if (_pointer.Hits(at, close))
        {
            _pointer.Click(at, after: 20 + _random.Next(60));
        }
        else
        {
            _fallbacks.Add(close.Path);
            board.CloseInterstitial();
        }
    }

    public void Dispose()
    {
        _referee?.Dispose();
        _fileLog.Dispose();
        if (_ownsDataDir)
        {
            try
            {
                Directory.Delete(_dataDir, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temporary folder harms nothing.
            }
        }
    }
}
