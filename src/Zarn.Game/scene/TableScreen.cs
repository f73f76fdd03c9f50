using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The objects of the table screen that the table controller and the tests refer to.
public sealed class TableScreen
{
    public SceneObject Root { get; init; } = null!;

    /// Hand holders by seat: 0 bottom (the human), 1 left, 2 top, 3 right.
    public SceneObject[] Hands { get; } = new SceneObject[4];

    /// Seat badges by seat.
    public SceneObject[] Badges { get; } = new SceneObject[4];

    /// Each seat's parts (badge, avatar, name plate, rings, markers, hand holder) by seat.
    public Zarn.Game.Table.SeatParts[] Seats { get; } = new Zarn.Game.Table.SeatParts[4];

    public SceneObject DrawPile { get; set; } = null!;

    public SceneObject DiscardPile { get; set; } = null!;

    public SceneObject HumanArea { get; set; } = null!;

    public SceneObject SuitPanel { get; set; } = null!;

    /// Suit indicators in the order hearts, diamonds, spades, clubs.
    public SceneObject[] Indicators { get; } = new SceneObject[4];

    public Image EffectBanner { get; set; } = null!;

    public SceneObject DeckHand { get; set; } = null!;

    public SceneObject LastCardHand { get; set; } = null!;

    public SceneObject LastCardButton { get; set; } = null!;

    public SceneObject LastCardBanner { get; set; } = null!;

    public SceneObject WinPanel { get; set; } = null!;

    public SceneObject LosePanel { get; set; } = null!;

    public Label[] WinLabels { get; } = new Label[4];

    public Label[] LoseLabels { get; } = new Label[4];

    public SceneObject HomeButton { get; set; } = null!;

    /// Opens the settings over the table, the match held meanwhile.
    public SceneObject SettingsButton { get; set; } = null!;

    /// The line over the human's hand that says what happened or why a move was refused.
    public Zarn.Game.Table.TableNotice Notice { get; set; } = null!;

    /// The table's keys (card choice, play, draw, last card, suit).
    public TableKeys Keys { get; set; } = null!;
}
