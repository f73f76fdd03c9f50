using Zarn.Game.Scene;
using Zarn.Game.Table;
using Zarn.Platform.Hosting;
using Zarn.Platform.Logging;
using Zarn.Platform.Prefs;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Tests.Monetisation;

/// The interstitial before matches, with the real table: which matches get one, and what its close does, in order.
public sealed class InterstitialCycleTests
{
    private sealed class Table
    {
        public Table()
        {
            Log = new SnapshotLog(this);
            Prefs = new MemoryPreferenceStore();
            Host = new HeadlessHost(new EngineOptions { ThrowOnErrors = true, Log = Log, Preferences = Prefs });
            Scene = ZarnScene.Build(Host.Engine, new GameServices { Adverts = Net });
            Host.Step(1);
            Scene.Menu.total_coins!.GetComponent<Label>()!.Text = "100000";
            Host.Step(1);
        }

        public ScriptedAdvertNetwork Net { get; } = new();

        public SnapshotLog Log { get; }

        public MemoryPreferenceStore Prefs { get; }

        public HeadlessHost Host { get; }

        public ZarnScene Scene { get; }

        public Gameplaycontroll T => Scene.Shared.GetComponent<Gameplaycontroll>()!;

        public SceneObject Cover => T.interstialADs!;

        /// Starts a match from the offline panel, as the Play button does.
        public void Play()
        {
            T.Howmanyplayer(2);
            T.Offline_Start();
        }

        /// Leaves the match for the menu, as the table's Home button does.
        public void Leave()
        {
            Host.Step(5);
            T.Home();
            Host.Step(1);
        }
    }

    /// Notes, with each line, whether the advert cover is shown and the table's match counter.
    private sealed class SnapshotLog(Table table) : ILog
    {
        public List<(string Line, bool CoverShown, int Counter)> Lines { get; } = new();

        public void Info(string message) => Note(message);

        public void Warning(string message) => Note(message);

        public void Error(string message) => Note(message);

        private void Note(string message)
        {
            var t = table.Scene?.Shared.GetComponent<Gameplaycontroll>();
            Lines.Add((message, t?.interstialADs?.ActiveSelf == true, t?.game_counter ?? -1));
        }
    }

    /// Records the match counter at the moment the cover is hidden.
    private sealed class HideProbe : Component
    {
        public Gameplaycontroll? Table { get; set; }

        public List<int> CounterWhenHidden { get; } = new();

        protected override void OnDisable() => CounterWhenHidden.Add(Table!.game_counter);
    }

    [Fact]
    public void An_interstitial_comes_before_the_1st_5th_6th_10th_and_11th_match_since_launch()
    {
        var t = new Table();
        var withAdvert = new List<int>();
        for (var match = 1; match <= 12; match++)
        {
            t.Net.LastInterstitial.FinishLoad();
            var shows = t.Net.Interstitials.Sum(i => i.Shows);
            // The sixth call wraps the counter back to 1 before anything else.
            var counter = t.T.game_counter == 6 ? 1 : t.T.game_counter;
            t.Play();
            if (t.Net.Interstitials.Sum(i => i.Shows) > shows)
            {
                withAdvert.Add(match);
                Assert.True(t.Cover.ActiveSelf);
                Assert.Equal(counter, t.T.game_counter);
                // The match waits for the player to close the advert.
                t.Host.Step(30);
                Assert.Equal(counter, t.T.game_counter);
                t.Net.LastInterstitial.RaiseClosed();
            }
            // Every match raises the counter once, whether it waited for an advert or not.
            Assert.Equal(counter + 1, t.T.game_counter);
            Assert.False(t.Cover.ActiveSelf);
            t.Leave();
        }
        Assert.Equal([1, 5, 6, 10, 11], withAdvert);
    }

    [Fact]
    public void Closing_logs_then_hides_the_cover_then_starts_the_match_then_requests_the_next_advert()
    {
        var t = new Table();
        var probe = t.Cover.AddComponent(new HideProbe { Table = t.T });
        t.Net.LastInterstitial.FinishLoad();
        t.Play();
        var shown = t.Net.LastInterstitial;
        Assert.Equal(1, shown.Shows);
        var counter = t.T.game_counter;
        var from = t.Log.Lines.Count;

        shown.RaiseClosed();

        var after = t.Log.Lines.Skip(from).ToList();
        var closed = after.FindIndex(l => l.Line == "HandleAdClosed event received");
        var init = after.FindIndex(l => l.Line == "ad init");
        Assert.True(closed >= 0 && init > closed, "closed is logged before the next advert is asked for");
        Assert.Equal((true, counter), (after[closed].CoverShown, after[closed].Counter));
        // Hidden before the match started, and the match started before the next request.
        Assert.Equal([counter], probe.CounterWhenHidden);
        Assert.Equal((false, counter + 1), (after[init].CoverShown, after[init].Counter));
        Assert.True(shown.Destroyed);
        Assert.Equal(2, t.Net.Interstitials.Count);
        Assert.Equal(1, t.Net.LastInterstitial.LoadRequests);
        Assert.True(t.Host.RunUntil(() => t.T.isfillbarstart, 20f), "the match started by the close is dealt and played");
    }

    [Fact]
    public void A_match_due_an_advert_starts_at_once_when_none_is_loaded()
    {
        var t = new Table();
        var counter = t.T.game_counter;
        t.Play();
        Assert.Equal(0, t.Net.LastInterstitial.Shows);
        Assert.Equal(counter + 1, t.T.game_counter);
        Assert.False(t.Cover.ActiveSelf);
    }
}
