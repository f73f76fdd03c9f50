using System.Numerics;
using Zarn.Game.Table;
using Zarn.Platform.Input;
using Zarn.Platform.Scene;

namespace Zarn.Game.Scene;

/// Keyboard play at the table: Left and Right or the number keys choose a card of the hand, Enter or Space plays
/// it, D draws, L calls last card; on the suit panel 1 to 4 (in the panel's order) or H, D, S, C name the suit.
/// A ring shows the chosen card once a key has been used. It listens only while the table screen is shown, and
/// while an online match is on it the moves go to the online table.
public sealed class TableKeys : Component
{
    private static readonly string[] PanelOrder = ["h", "s", "c", "d"];

    // The chosen card itself, so a regroup of the hand does not move the choice to another card; its place is
    // remembered for when it leaves the hand.
    private SceneObject? _card;
    private int _selected;
    private bool _wasLive;

    public Gameplaycontroll? Table { get; set; }

    public Zarn.Game.Online.OnlineTable? Online { get; set; }

    private bool OnlineMatch => Online is { Active: true };

    /// The ring around the chosen card.
    public SceneObject? Selection { get; set; }

    /// Panels over the table that take the keys while they are shown (the leave dialog, say).
    public List<SceneObject> Blockers { get; } = new();

    /// The chosen card of the human's hand, or null.
    public SceneObject? Selected
    {
        get
        {
            var hand = Table?.player_0;
            if (hand == null || hand.ChildCount == 0)
            {
                // The table was cleared: its cards are kept for the next deal, where the chosen one is another card.
                _card = null;
                return null;
            }
            if (_card is { IsDestroyed: false } && _card.Parent == hand)
            {
                _selected = _card.SiblingIndex;
                return _card;
            }
            _card = hand.GetChild(Math.Clamp(_selected, 0, hand.ChildCount - 1));
            return _card;
        }
    }

    /// Whether a key of the table was used in this match (the ring shows from then on).
    public bool KeyboardInUse { get; private set; }

    protected override void OnEnable()
    {
        Engine.Events.KeyPressed += OnKey;
        Engine.Events.CharPressed += OnChar;
    }

    protected override void OnDisable()
    {
        Engine.Events.KeyPressed -= OnKey;
        Engine.Events.CharPressed -= OnChar;
        KeyboardInUse = false;
        Selection?.SetActive(false);
    }

    private bool Listening
    {
        get
        {
            var t = Table;
            if (t == null || t.Winning_Pnl_Offline?.ActiveSelf == true || t.Lose_Pnl_Offline?.ActiveSelf == true)
            {
                return false;
            }
            foreach (var blocker in Blockers)
            {
                if (blocker.ActiveInHierarchy)
                {
                    return false;
                }
            }
            return t.player_0 != null;
        }
    }

    private void OnKey(Key key)
    {
        if (!Listening)
        {
            return;
        }
        switch (key)
        {
            case Key.Left:
                Choose(Place() - 1);
                break;
            case Key.Right:
                Choose(Place() + 1);
                break;
            case Key.Enter or Key.Space:
                KeyboardInUse = true;
                if (Selected is not { } card)
                {
                    break;
                }
                if (OnlineMatch)
                {
                    Online!.PlayChosen(card);
                }
                else
                {
                    Table!.HumanPlay(card);
                }
                break;
        }
    }

    private void OnChar(char c)
    {
        if (!Listening)
        {
            return;
        }
        var t = Table!;
        c = char.ToLowerInvariant(c);
        var online = OnlineMatch;
        if (online ? t.anytoanypnl?.ActiveInHierarchy == true : t.HumanChoosesSuit)
        {
            var index = c is >= '1' and <= '4' ? c - '1' : Array.IndexOf(PanelOrder, c.ToString());
            if (index >= 0 && online)
            {
                Online!.ChooseSuit(PanelOrder[index].ToUpperInvariant());
            }
            else if (index >= 0)
            {
                t.Anytoany(t.anytoanypnl!.GetChild(0).GetChild(index).GetChild(0));
            }
            return;
        }
        switch (c)
        {
            case >= '1' and <= '9':
                Choose(c - '1');
                break;
            case 'd':
                KeyboardInUse = true;
                if (online)
                {
                    Online!.TapDrawPile();
                }
                else
                {
                    t.HumanDraw();
                }
                break;
            case 'l':
                KeyboardInUse = true;
                if (online)
                {
                    Online!.CallLastCard();
                }
                else
                {
                    t.LastCard();
                }
                break;
        }
    }

    private int Place() => Selected is { } card ? card.SiblingIndex : _selected;

    private void Choose(int index)
    {
        KeyboardInUse = true;
        var hand = Table?.player_0;
        var count = hand?.ChildCount ?? 0;
        _selected = count == 0 ? 0 : Math.Clamp(index, 0, count - 1);
        _card = count == 0 ? null : hand!.GetChild(_selected);
    }

    protected override void LateUpdate()
    {
        var t = Table;
        if (t == null)
        {
            return;
        }
        // Each turn of the human starts with the first card that fits chosen, so Enter plays at once.
        var online = OnlineMatch;
        var live = online ? Online!.MyTurnLive() : t.HumanTurnLive;
        if (live && !_wasLive)
        {
            var first = online ? Online!.FirstFitting() : t.dropable_card.Count > 0 ? t.dropable_card[0] : null;
            if (first != null && first.Parent == t.player_0)
            {
                _card = first;
                _selected = _card.SiblingIndex;
            }
        }
        _wasLive = live;
        var card = Selected;
        var show = KeyboardInUse && card != null && Listening;
        if (Selection == null)
        {
            return;
        }
        if (Selection.ActiveSelf != show)
        {
            Selection.SetActive(show);
        }
        if (show)
        {
            Selection.Position = card!.Position;
            var scale = card.LocalScale.X;
            Selection.Size = card.Size * scale + new Vector2(14f, 14f);
            Selection.VisualOffset = card.VisualOffset + Gameplaycontroll.FaceImage(card).VisualOffset;
        }
    }
}
