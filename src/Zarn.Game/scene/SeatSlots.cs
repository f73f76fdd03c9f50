using Zarn.Platform.Scene;

namespace Zarn.Game.Scene;

/// While the offline set-up panel is shown, the menu's player slots show as many seats as are chosen.
public sealed class SeatSlots : Component
{
    public ZarnScene? Scene { get; set; }

    protected override void LateUpdate()
    {
        if (Scene == null || Scene.PlayerSlots.Count < 4)
        {
            return;
        }
        var seats = Scene.ChosenSeats;
        for (var i = 2; i < 4; i++)
        {
            var slot = Scene.PlayerSlots[i];
            if (slot.ActiveSelf != i < seats)
            {
                slot.SetActive(i < seats);
            }
        }
    }
}
