using System.Numerics;
using Zarn.Game.Table;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// What the table screen's buttons do; the scene routes each to the offline table or to the online one.
internal sealed record TableScreenActions(
    Action TapDrawPile,
    Action CallLastCard,
    Action<SceneObject> ChooseSuit,
    Action Home,
    Action PlayAgain,
    Action LeaveOrAsk,
    Action OpenSettings);

/// The table screen: the felt, the piles, the four seats with their hands and badges, and (in the overlays file)
/// everything that pops up over the table during a match. Returns the screen's parts as a TableScreen.
internal static partial class TableScreenBuilder
{
    // The size a playable card of the human's hand is enlarged to.
    private const float PlayableScale = 1.15f;

    // Seat places on the canvas: 0 the human at the bottom, 1 left, 2 top, 3 right. The top seat sits below the
    // strip the banner advert takes at the top of the screen.
    private static readonly Vector2[] HandPlaces = [new(640, 630), new(170, 420), new(640, 252), new(1110, 420)];
    private static readonly Vector2[] HandSizes = [new(860, 140), new(230, 140), new(380, 140), new(230, 140)];
    private static readonly Vector2[] BadgePlaces = [new(110, 612), new(170, 262), new(372, 252), new(1110, 262)];

    /// Builds the screen, hidden, under parent. The table controller drives its hints, keys and result panels.
    public static TableScreen Build(SceneObject parent, Gameplaycontroll table, TableScreenActions actions)
    {
        var root = Ui.Fill(parent, "Game_Screen_Pnl");
        // Like every panel, the table screen wears the picture of the hour (the theme gives it one), lightly, over
        // the backdrop of the hour and under the table.
        root.AddComponent(new Image { Color = Color.White.WithAlpha(0.22f), Picture = Art.Get("splash:#1f74c4:#0c3a6e", 1280, 720), RaycastTarget = false });
        var s = new TableScreen { Root = root };
        // The screen's picture and the table under the cards do not move: the window may keep their pixels (it
        // stops at the first thing that does).
        root.KeepsStill = true;
        BuildFelt(root);
        BuildPiles(root, s, actions);
        BuildSeats(root, s);
        BuildOverlays(root, s, table, actions);
        return s;
    }

    internal static SceneObject At(SceneObject parent, string name, float x, float y, float w, float h) =>
        Ui.Node(parent, name, new Vector2(x, y), new Vector2(w, h), Ui.TopLeft);

    internal static Image ImageAt(SceneObject parent, string name, float x, float y, float w, float h, Color color, Picture? picture,
        bool hit = false)
    {
        var o = At(parent, name, x, y, w, h);
        return o.AddComponent(new Image { Color = color, Picture = picture, RaycastTarget = hit });
    }

    private static void BuildFelt(SceneObject root)
    {
        // The table itself, not a full-screen background: the backdrop of the hour shows around it.
        var table = At(root, "Table", 640, 360, 1230, 610);
        table.KeepsStill = true;
        table.AddComponent(new Image { Color = ZarnScene.Wood, Picture = Art.Round(190, 512, 256), RaycastTarget = false });
        ImageAt(table, "Felt", 615, 305, 1190, 570, ZarnScene.Felt, Art.Round(175, 512, 256));
        ImageAt(table, "Light", 615, 290, 820, 400, ZarnScene.FeltLight, Art.Circle(256));
        ImageAt(table, "Line", 615, 305, 1120, 505, Color.FromBytes(255, 236, 170, 70), Art.Outline(150, 3, 512, 256));
    }

    private static void BuildPiles(SceneObject root, TableScreen s, TableScreenActions actions)
    {
        var draw = At(root, "DrawPile", 560, 418, Art.CardWidth, Art.CardHeight);
        // The pile's slot is what a tap hits (card backs ignore the pointer): a tap draws like the scheduled draw.
        draw.AddComponent(new Image { Color = Color.FromBytes(0, 0, 0, 60), Picture = Art.Round(12, 100, 140) });
        draw.AddComponent<Button>().OnClick.AddListener(actions.TapDrawPile);
        s.DrawPile = draw;
        // The pile changes only when a card leaves it: the window keeps the stacked backs' pixels meanwhile.
        draw.KeepsStill = true;
        Ui.Text(root, "DrawLabel", "DRAW", new Vector2(560, 505), new Vector2(120, 24), 18f, Color.FromBytes(255, 255, 255, 150), anchor: Ui.TopLeft).Bold = true;
        var discard = At(root, "DiscardPile", 720, 418, Art.CardWidth, Art.CardHeight);
        discard.AddComponent(new Image { Color = Color.FromBytes(0, 0, 0, 60), Picture = Art.Round(12, 100, 140), RaycastTarget = false });
        s.DiscardPile = discard;
        var row = At(root, "SuitIndicators", 826, 418, 48, 230);
        row.AddComponent(new Image { Color = Color.FromBytes(0, 0, 0, 70), Picture = Art.Round(24), RaycastTarget = false });
        string[] letters = ["H", "D", "S", "C"];
        for (var i = 0; i < 4; i++)
        {
            var y = 31f + i * 56f;
            ImageAt(row, "Socket_" + letters[i], 24, y, 34, 34, Color.FromBytes(255, 255, 255, 45), Art.Suit(letters[i]));
            var lit = ImageAt(row, "Indicator_" + letters[i], 24, y, 38, 38, new Color(1f, 1f, 1f, 0f), Art.Suit(letters[i]));
            lit.SceneObject.Tag = letters[i].ToLowerInvariant();
            s.Indicators[i] = lit.SceneObject;
        }
    }

    private static void BuildSeats(SceneObject root, TableScreen s)
    {
        var human = Ui.Fill(root, "main_player_placeholder");
        s.HumanArea = human;
        for (var seat = 0; seat < 4; seat++)
        {
            var parent = seat == 0 ? human : root;
            var place = HandPlaces[seat];
            var hand = At(parent, "player_" + seat, place.X, place.Y, HandSizes[seat].X, HandSizes[seat].Y);
            // The human's row gives every card the room it takes when enlarged as playable, so neighbours never
            // crowd; a long hand overlaps once it fills the width, each card still showing its corner.
            // The row settles quickly after a regroup, so a card is not still sliding when the player reaches for
            // it. Opponents keep their backs tightly stacked.
            var layout = seat == 0
                ? new HorizontalLayout { ChildWidth = Art.CardWidth * PlayableScale, Spacing = 6f, Smoothing = 40f }
                : new HorizontalLayout { Spacing = -62f, Smoothing = 14f };
            hand.AddComponent(layout);
            s.Hands[seat] = hand;
        }
        for (var seat = 0; seat < 4; seat++)
        {
            s.Seats[seat] = BuildBadge(root, seat, BadgePlaces[seat], s.Hands[seat]);
            s.Badges[seat] = s.Seats[seat].Badge;
        }
    }

    /// A seat badge with its six elements in their fixed order: avatar, name plate (label as its first child),
    /// sweep ring, turn-timer ring, deal marker, last-card marker; returned as the seat's record with its hand.
    private static SeatParts BuildBadge(SceneObject root, int seat, Vector2 place, SceneObject hand)
    {
        var badge = At(root, "player_parent_" + seat, place.X, place.Y, 124, 150);
        badge.AddComponent(new Image { Color = Color.FromBytes(10, 22, 30, 170), Picture = Art.Round(22, 128, 160), RaycastTarget = false });
        var avatar = ImageAt(badge, "Avatar", 62, 58, 84, 84, Color.White, Art.Avatar(seat));
        var plate = ImageAt(badge, "NamePlate", 62, 128, 118, 30, Color.FromBytes(0, 0, 0, 150), Art.Round(14)).SceneObject;
        var name = Ui.Fill(plate, "Name").AddComponent(new Label { Text = seat == 0 ? "You" : "", FontSize = 20f, Color = Ui.Ink, Bold = true, ShrinkToFit = true });
        name.Shadow = true;
        var sweep = ImageAt(badge, "SweepRing", 62, 58, 108, 108, Ui.Accent, Art.Ring(12));
        sweep.FillMethod = FillMethod.Radial360;
        sweep.FillAmount = 0f;
        var ring = ImageAt(badge, "TimerRing", 62, 58, 104, 104, Color.White, Art.Ring(12));
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 1f;
        // The deal marker: a small card back, "dealt in", since every seat but the first on turn keeps it.
        var deal = ImageAt(badge, "DealMarker", 108, 16, 34, 34, Ui.Accent, Art.Circle(64)).SceneObject;
        ImageAt(deal, "Card", 17, 17, 17, 24, Color.White, Art.CardBack);
        var last = ImageAt(badge, "LastCardMarker", 30, 14, 58, 24, Ui.Danger, Art.Round(12)).SceneObject;
        Ui.Fill(last, "Text").AddComponent(new Label { Text = "LAST", FontSize = 16f, Color = Ui.Ink, Bold = true });
        last.SetActive(false);
        // Under the name plate, in 2 VS 2 only: the seat that plays on the player's side.
        var partner = ImageAt(plate, "PartnerTag", 59, 44, 104, 24, Ui.Accent, Art.Round(12)).SceneObject;
        Ui.Fill(partner, "Text").AddComponent(new Label { Text = "PARTNER", FontSize = 16f, Color = Ui.DarkInk, Bold = true });
        partner.SetActive(false);
        return new SeatParts(badge, avatar, name, sweep, ring, deal, last, hand);
    }
}
