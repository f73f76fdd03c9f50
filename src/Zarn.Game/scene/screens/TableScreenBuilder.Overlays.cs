using System.Numerics;
using Zarn.Game.Table;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

// What shows over the table during a match: pointers, banners, the suit panel, the last-card button, the way
// home, the result panels, the notice line over the human's hand, the keys' ring, and the mark on a card the timer
// played.
internal static partial class TableScreenBuilder
{
    private static void BuildOverlays(SceneObject root, TableScreen s, Gameplaycontroll table, TableScreenActions actions)
    {
        // Left of the draw pile, turned so its finger points at the pile.
        var deckHand = ImageAt(root, "DeckHand", 455, 418, 72, 72, Color.White, Art.Icon("hand")).SceneObject;
        deckHand.Rotation = 90f;
        deckHand.AddComponent(new AnimationPlayer { Direction = new Vector2(1, 0), Amplitude = 14f, Speed = 1.6f });
        deckHand.SetActive(false);
        s.DeckHand = deckHand;

        var banner = ImageAt(root, "RulesAssignIMG", 640, 418, 210, 210, Color.White, TablePictures.Skip);
        banner.PreserveAspect = true;
        banner.SceneObject.AddComponent(new AnimationPlayer { PlayOnEnable = "pulse", Amplitude = 0.06f, Speed = 1.2f });
        banner.SceneObject.SetActive(false);
        s.EffectBanner = banner;

        var button = Ui.Button(s.HumanArea, "LastCardButton", "LAST CARD", new Vector2(1160, 640), new Vector2(176, 70),
            actions.CallLastCard, Ui.Danger, 26f, Ui.TopLeft);
        s.LastCardButton = button.SceneObject;
        var pointer = ImageAt(s.HumanArea, "lastcard_Hand", 1160, 552, 64, 64, Color.White, Art.Icon("hand")).SceneObject;
        pointer.Rotation = 180f;
        pointer.AddComponent(new AnimationPlayer { Amplitude = 10f, Speed = 1.8f });
        pointer.SetActive(false);
        s.LastCardHand = pointer;
        button.SceneObject.AddComponent<LastCardHint>().Table = table;

        // Between the top seat's hand and the piles: the line of the table's notices sits just above the player's
        // row, and the banner must not cover what it says.
        var logo = ImageAt(root, "last_card_logo", 640, 300, 430, 80, Ui.Accent, Art.Round(40)).SceneObject;
        var logoText = Ui.Fill(logo, "Text").AddComponent(new Label { Text = "LAST CARD!", FontSize = 54f, Color = Ui.DarkInk, Bold = true });
        logoText.ShrinkToFit = true;
        logo.SetActive(false);
        s.LastCardBanner = logo;

        s.SuitPanel = BuildSuitPanel(root, actions.ChooseSuit);
        s.HomeButton = Ui.IconButton(root, "HomeButton", "back", new Vector2(52, 52), 64f, actions.LeaveOrAsk, anchor: Ui.TopLeft).SceneObject;
        // The settings in the opposite corner, over the sky as the way home is: music, sound and the table's pace
        // can be changed without leaving the match.
        s.SettingsButton = Ui.IconButton(root, "SettingsButton", "gear", new Vector2(-52, 52), 64f, actions.OpenSettings, anchor: Ui.TopRight).SceneObject;
        s.WinPanel = BuildResultPanel(root, "Winning_Pnl_Offline", "You win!", Ui.Accent, s.WinLabels, won: true, table, actions);
        s.LosePanel = BuildResultPanel(root, "Lose_Pnl_Offline", "You lose", Ui.Muted, s.LoseLabels, won: false, table, actions);
        BuildNotice(root, s);
        BuildKeys(root, s, table);
    }

    /// First child: the row of suit buttons (hearts, spades, clubs, diamonds), each with its highlight image
    /// and a label object named after its suit; second child: the prompt.
    private static SceneObject BuildSuitPanel(SceneObject root, Action<SceneObject> choose)
    {
        // Clear of the notice line above the player's row, so "Choose a suit first" does not hide the keys.
        var panel = At(root, "anytoanypnl", 640, 382, 540, 250);
        // A light card, so the black suits read as well as the red ones.
        panel.AddComponent(new Image { Color = Color.FromBytes(246, 243, 233), Picture = Art.Round(28) });
        var row = At(panel, "SuitRow", 270, 150, 500, 120);
        string[] order = ["H", "S", "C", "D"];
        for (var i = 0; i < 4; i++)
        {
            var b = At(row, "Suit_" + order[i], 68 + i * 121, 60, 108, 108);
            b.AddComponent(new Image { Color = Ui.Accent, Picture = Art.Round(24), Enabled = false });
            var click = b.AddComponent<Button>();
            var label = At(b, order[i], 54, 54, 96, 96);
            // The suit symbol itself takes the click, so a button stays clickable while its highlight is off.
            label.AddComponent(new Image { Color = Color.White, Picture = Art.Suit(order[i]) });
            click.OnClick.AddListener(() => choose(label));
        }
        var prompt = At(panel, "Prompt", 270, 42, 500, 50);
        prompt.AddComponent(new Label { Text = "Jack! Choose the suit", FontSize = 32f, Color = Ui.DarkInk, Bold = true });
        var keys = At(panel, "KeysHint", 270, 228, 500, 26);
        keys.AddComponent(new Label { Text = "Click a suit, or press H, S, C, D or 1 to 4", FontSize = 19f, Color = Color.FromBytes(84, 90, 104), ShrinkToFit = true });
        panel.SetActive(false);
        return panel;
    }

    /// Who won, the coins the match moved, the card that ended it, and the two ways on.
    private static SceneObject BuildResultPanel(SceneObject root, string name, string title, Color accent, Label[] seatLabels, bool won,
        Gameplaycontroll table, TableScreenActions actions)
    {
        // A dim veil, not an opaque screen: the finished table stays visible behind the result.
        var veil = Ui.Panel(root, name, Color.FromBytes(0, 0, 0, 140));
        // The box itself is opaque, so the piles under it do not show through the words.
        var box = Ui.Box(veil, "Box", new Vector2(0, 50), new Vector2(640, 440), Ui.PanelColor with { A = 1f }, Art.Round(32)).SceneObject;
        var heading = Ui.Text(box, "Title", title, new Vector2(0, -150), new Vector2(580, 90), 68f, accent);
        heading.Bold = true;
        heading.Shadow = true;
        heading.ShrinkToFit = true;
        var coins = Ui.Text(box, "Line", "", new Vector2(0, -92), new Vector2(600, 44), 30f);
        coins.ShrinkToFit = true;
        var card = ImageAt(box, "FinalCard", 130, 240, Art.CardWidth * 0.9f, Art.CardHeight * 0.9f, Color.White, Art.CardBack);
        var cardText = Ui.Text(box, "FinalCardText", "", new Vector2(60, 20), new Vector2(400, 80), 26f, Ui.Ink, TextAlign.Left);
        cardText.Wrap = true;
        cardText.ShrinkToFit = true;
        for (var i = 0; i < 4; i++)
        {
            seatLabels[i] = Ui.Text(box, $"player_{i + 1}_txt", "", new Vector2(-180 + i * 120, 95), new Vector2(110, 30), 20f, Ui.Muted);
        }
        Ui.Button(box, "Home", "Home", new Vector2(-120, 160), new Vector2(200, 72), actions.Home, Ui.Secondary);
        Ui.Button(box, "PlayAgain", "Play again", new Vector2(120, 160), new Vector2(200, 72), actions.PlayAgain, Ui.Primary);
        veil.AddComponent(new ResultView
        {
            Table = table,
            Won = won,
            Title = heading,
            Coins = coins,
            FinalCard = card,
            FinalCardText = cardText,
        });
        veil.SetActive(false);
        return veil;
    }
    private static void BuildNotice(SceneObject root, TableScreen s)
    {
        var holder = At(root, "TableNotice", 640, 0, 0, 0);
        var notice = holder.AddComponent<TableNotice>();
        // Just above the human's row, where the eye is while playing.
        var bubble = Ui.Box(root, "NoticeBubble", Ui.V(640, 536), Ui.V(520, 50), Color.FromBytes(12, 20, 30, 225), Art.Round(24),
            Ui.TopLeft);
        bubble.RaycastTarget = false;
        var label = Ui.Fill(bubble.SceneObject, "Text").AddComponent(new Label { FontSize = 26f, Color = Ui.Ink, Bold = true, ShrinkToFit = true });
        Ui.Fill(bubble.SceneObject, "Edge").AddComponent(new Image { Color = Ui.Accent with { A = 0.7f }, Picture = Art.Outline(24, 2), RaycastTarget = false });
        bubble.SceneObject.SetActive(false);
        notice.Bubble = bubble.SceneObject;
        notice.MessageLabel = label;
        s.Notice = notice;
    }

    /// The keys of the table and the ring around the card they chose (over the hand).
    private static void BuildKeys(SceneObject root, TableScreen s, Gameplaycontroll table)
    {
        var ring = Ui.Node(root, "KeySelection", Ui.V(0, 0), Ui.V(Art.CardWidth, Art.CardHeight), Ui.TopLeft);
        ring.AddComponent(new Image { Color = Ui.Accent, Picture = Art.Outline(14, 4, 100, 140), RaycastTarget = false });
        ring.SetActive(false);
        s.Keys = root.AddComponent(new TableKeys { Table = table, Selection = ring });
        root.AddComponent(new DeckColoursView { Screen = s });
    }

    /// A small "TIMER" tag over the top of a card, shown while the timer's play of it is the card in force.
    internal static void BuildTimerMark(SceneObject card)
    {
        var mark = Ui.Node(card, "TimerMark", Ui.V(0, -Art.CardHeight / 2f + 4f), Ui.V(84, 26));
        mark.AddComponent(new Image { Color = Ui.Accent, Picture = Art.Round(12), RaycastTarget = false });
        var text = Ui.Fill(mark, "Text").AddComponent(new Label { Text = "TIMER", FontSize = 18f, Color = Ui.DarkInk, Bold = true });
        text.ShrinkToFit = true;
        mark.SetActive(false);
    }
}
