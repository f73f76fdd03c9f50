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
        var seats = view?.Seats ?? Seats;
        for (var i = 0; i < SeatChoices.Count; i++)
        {
            SeatChoices[i].Color = (i % 3) + 2 == seats ? Color.FromBytes(255, 200, 70) : Color.FromBytes(58, 96, 170);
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

    private void Say(string text)
    {
        if (Status != null)
        {
            Status.Text = text;
        }
    }
}
