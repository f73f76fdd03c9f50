using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Menu;

/// Lights up today's tile on the gift panel each time it opens; the other days' tiles stay dim and cannot be
/// claimed, and a gift already claimed today shows its mark. A tile that can be claimed beats gently.
public sealed class GiftWeek : Component
{
    public List<GiftTile> Tiles = new();

    public Color Today = Color.White;

    public Color OtherDay = Color.White;

    /// The day the panel opened for: a claim made on it counts for that day, even when the clock passes midnight
    /// while it is open, so the next day's gift is still to claim when the panel opens then.
    public DateTime ShownOn { get; private set; }

    protected override void OnEnable()
    {
        ShownOn = Engine.Device.Clock.Now;
        Refresh();
    }

    /// Brings the tiles up to date with the day the panel opened for and the last claim.
    public void Refresh()
    {
        var now = ShownOn;
        var claimedToday = GiftClaims.PaidOn(Engine, DateText.Of(now));
        foreach (var tile in Tiles)
        {
            var today = tile.Day == now.DayOfWeek;
            if (tile.GetComponent<Button>() is { } button)
            {
                button.Interactable = today && !claimedToday;
            }
            if (tile.GetComponent<Image>() is { } image)
            {
                image.Color = today ? Today : OtherDay;
            }
            if (tile.GetComponent<AnimationPlayer>() is { } motion)
            {
                if (today && !claimedToday)
                {
                    motion.Play("pulse");
                }
                else
                {
                    motion.Stop();
                }
            }
            if (tile.SceneObject.ChildCount > 4)
            {
                tile.SceneObject.GetChild(4).SetActive(today && claimedToday);
            }
        }
    }
}
