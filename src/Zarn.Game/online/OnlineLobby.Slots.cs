using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Online;

/// The menu's player slots as the room fills: name and avatar of each person, "Computer", or an empty seat.
public sealed partial class OnlineLobby
{
    public const string WaitingText = "Waiting…";
    public const string ComputerText = "Computer";

    private void ShowSlots(RoomView? view)
    {
        // A 2 VS 2 table always has four seats, whatever was last chosen on the plain panels.
        var seats = view?.Seats ?? (Teams ? 4 : Seats);
        for (var i = 0; i < SeatChoices.Count; i++)
        {
            Zarn.Game.Scene.MenuKit.ShowChosen(SeatChoices[i], (i % 3) + 2 == seats);
        }
        for (var i = 0; i < Slots.Count; i++)
        {
            var slot = Slots[i];
            slot.SetActive(i < seats);
            if (i >= seats)
            {
                continue;
            }
            // The player's own seat always comes first, the others in seat order after it.
            var seat = view == null ? i : (view.YourSeat + i) % view.Seats;
            var who = view?.Players[seat];
            var name = slot.Find("Name")?.GetComponent<Label>();
            var avatar = slot.Find("Avatar")?.GetComponent<Image>();
            if (name != null)
            {
                name.Text = i == 0 ? "You" : who == null ? WaitingText : who.Computer ? ComputerText : who.Name;
            }
            if (avatar != null && (who != null || i == 0))
            {
                avatar.Picture = who is { Computer: true } && ComputerPicture != null ? ComputerPicture : AvatarPicture(who?.Avatar ?? Avatar());
                avatar.Color = Color.White;
            }
            else if (avatar != null && ComputerPicture != null)
            {
                avatar.Picture = ComputerPicture;
                avatar.Color = Color.White.WithAlpha(0.35f);
            }
        }
    }

    /// How long the filled slots stay on the panel once the match has begun: until the first card is dealt.
    public const float SeatedHold = Zarn.Game.Table.Gameplaycontroll.DealWait;

    // The first views of a match that began while its slots were on show, kept back for the hold, and their age.
    private RoomView? _held;
    private float _heldAge;
    private float _holdLeft;
    private bool _wasLobby;

    /// Whether a match view comes to the panel while its slots are on show, as the match begins (after this
    /// room's lobby, or with the seat that completed the table): the slots are the place to see who plays.
    private bool SeatingOnShow(RoomView view)
    {
        var beginning = _wasLobby || view.Match?.Events.Any(e => e.Kind == "dealt") == true;
        if (!beginning || Table is { Active: true } || Slots.Count == 0 || !Slots[0].ActiveInHierarchy)
        {
            return false;
        }
        _holdLeft = SeatedHold;
        return true;
    }

    /// After the hold the table takes the match, its clock as far on as the time the views were held.
    private void HandOver(float dt)
    {
        if (_held == null)
        {
            return;
        }
        _heldAge += dt;
        _holdLeft -= dt;
        if (_holdLeft > 0f)
        {
            return;
        }
        var view = _held;
        _held = null;
        Table?.Show(view, _heldAge);
    }

    private void Say(string text)
    {
        if (Status != null)
        {
            Status.Text = text;
        }
    }
}
