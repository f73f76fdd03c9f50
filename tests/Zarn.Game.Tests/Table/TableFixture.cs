using System.Globalization;
using Zarn.Game.Menu;
using Zarn.Game.Scene;
using Zarn.Game.Table;
using Zarn.Platform.Device;
using Zarn.Platform.Hosting;
using Zarn.Platform.Prefs;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Tests.Table;

/// The real scene on a headless host, with helpers to start a match and to lay out a situation at the table.
public sealed class TableFixture
{
    public TableFixture(int seed = 1, int coins = 1000, bool firstMatch = false, bool adverts = false, Action<MemoryPreferenceStore>? stored = null,
        Action<DeviceServices>? device = null, GameServices? services = null)
    {
        Prefs = new MemoryPreferenceStore();
        stored?.Invoke(Prefs);
        if (firstMatch)
        {
            Prefs.SetInt(PrefKeys.FirsttimeUser, 1);
        }
        Prefs.SetString(PrefKeys.Username, "Tester");
        var fakes = DeviceServices.Fakes();
        device?.Invoke(fakes);
        Host = new HeadlessHost(new EngineOptions { ThrowOnErrors = true, Random = new SeededRandom(seed), Preferences = Prefs, Device = fakes });
        Scene = ZarnScene.Build(Host.Engine, services ?? new GameServices());
        if (!adverts)
        {
            // Most tests are about the table, not the advert before some matches.
            T.insADs = null;
        }
        Host.Step();
        SetCoins(coins);
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public ZarnScene Scene { get; }

    public MemoryPreferenceStore Prefs { get; }

    public Gameplaycontroll T => Scene.Table;

    public Evilcontroller Menu => Scene.Menu;

    public Label CoinLabel => Menu.total_coins!.RequireComponent<Label>();

    public int Vibrations => ((RecordingVibration)Engine.Device.Vibration).Count;

    public void SetCoins(int coins)
    {
        CoinLabel.Text = coins.ToString(CultureInfo.InvariantCulture);
        Host.Step();
    }

    /// Starts a match through the offline panel's operations and runs until the first turn's timer starts.
    public void StartMatch(int seats)
    {
        T.Howmanyplayer(seats);
        T.Offline_Start();
        Assert.True(Host.RunUntil(() => T.isfillbarstart, 20f), "the first turn never started");
    }

    public void Seconds(float s) => Host.RunSeconds(s);

    public IEnumerable<SceneObject> AllCards()
    {
        foreach (var holder in Holders())
        {
            foreach (var c in holder.Children)
            {
                yield return c;
            }
        }
    }

    public IEnumerable<SceneObject> Holders()
    {
        yield return T.deck_parents!;
        yield return T.centerboardtable!;
        foreach (var h in T.Player_parents)
        {
            yield return h;
        }
    }

    public SceneObject Card(string name) => AllCards().Single(c => c.Name == name);

    public SceneObject Hand(int seat) => T.Player_parents[seat];

    public string[] HandNames(int seat) => Hand(seat).Children.Select(c => c.Name).ToArray();

    public dragsea Logic(SceneObject card) => card.RequireComponent<dragsea>();

    /// Gives a seat exactly these cards, in this order; its old cards go back into the stock.
    public void GiveHand(int seat, params string[] names)
    {
        var hand = Hand(seat);
        foreach (var c in hand.Children.ToArray())
        {
            ToStock(c);
        }
        foreach (var name in names)
        {
            var c = Card(name);
            T.cardlist.Remove(c);
            c.SetParent(hand);
            c.Tag = "Use";
            c.LocalScale = System.Numerics.Vector3.One;
            Logic(c).isDragble12 = true;
            Gameplaycontroll.FaceImage(c).SetActive(seat == 0);
        }
        hand.GetComponent<HorizontalLayout>()?.Snap();
    }

    /// Puts a card on top of the discard pile and makes it the card in force, with no effect.
    public void InForce(string name)
    {
        var c = Card(name);
        T.cardlist.Remove(c);
        c.SetParent(T.centerboardtable);
        c.LocalPosition = System.Numerics.Vector3.Zero;
        c.Tag = "Use";
        Gameplaycontroll.FaceImage(c).SetActive(true);
        T.DiscardSequence.Add(c);
        T.whichnumber = Gameplaycontroll.RankOf(name).ToString();
        T.whichcolor = Gameplaycontroll.SuitOf(name).ToString();
    }

    /// Puts a card at the top of the stock, so the next draw takes it.
    public void OnTopOfStock(string name)
    {
        var c = Card(name);
        if (c.Parent != T.deck_parents)
        {
            ToStock(c);
        }
        T.cardlist.Remove(c);
        T.cardlist.Add(c);
        c.SetAsLastSibling();
    }

    private void ToStock(SceneObject c)
    {
        c.SetParent(T.deck_parents);
        c.LocalPosition = System.Numerics.Vector3.Zero;
        c.Tag = "Deck";
        Gameplaycontroll.FaceImage(c).SetActive(false);
        if (!T.cardlist.Contains(c))
        {
            T.cardlist.Add(c);
        }
    }

    /// Starts the turn of a seat now, as a scheduled turn start would.
    public void TurnStart(int seat)
    {
        T.Turn_Change = seat;
        T.Readytodrop();
    }

    /// Drags a card of the human's hand by a canvas offset through real pointer events.
    public void Drag(SceneObject card, System.Numerics.Vector2 delta, int steps = 6)
    {
        // Let the layout place the card first, so the pointer lands on it.
        card.Parent?.GetComponent<HorizontalLayout>()?.Snap();
        Host.Drag(card.Children[1], delta, steps);
    }

    /// Every card object of the scene, wherever it hangs.
    public int CardObjectsInScene()
    {
        var n = 0;
        Count(Engine.Root, ref n);
        return n;
    }

    private static void Count(SceneObject o, ref int n)
    {
        if (o.GetComponent<dragsea>() != null)
        {
            n++;
        }
        foreach (var c in o.Children)
        {
            Count(c, ref n);
        }
    }
}

/// Small helpers shared by the table tests.
internal static class TableTestExtensions
{
    public static readonly System.Numerics.Vector2 Up = new(0, -120);

    public static double Now(this TableFixture f) => f.Engine.Clock.Time;

    /// Plays a card of the human's hand by a drag far enough to count.
    public static void PlayByDrag(this TableFixture f, string name) => f.Drag(f.Card(name), Up);

    /// Steps until the condition holds; fails the test if it does not within the time.
    public static double WaitFor(this TableFixture f, Func<bool> condition, float seconds = 30f, string what = "")
    {
        Assert.True(f.Host.RunUntil(condition, seconds), "timed out waiting " + what);
        return f.Now();
    }

    public static bool OnDiscard(this TableFixture f, string name) => f.Card(name).Parent == f.T.centerboardtable;

    /// The human, having called, plays their last card and wins.
    public static void WinNow(this TableFixture f)
    {
        f.InForce("9_H");
        f.GiveHand(0, "4_H");
        f.T.Button_press = true;
        f.TurnStart(0);
        f.PlayByDrag("4_H");
        f.WaitFor(() => f.T.Winning_Pnl_Offline!.ActiveSelf, 2f);
    }

    /// Seat 1 plays its last card and the human loses.
    public static void LoseNow(this TableFixture f)
    {
        f.InForce("9_H");
        f.GiveHand(1, "4_H");
        f.TurnStart(1);
        f.WaitFor(() => f.T.Lose_Pnl_Offline!.ActiveSelf, 3f);
    }
}
