using Zarn.Platform.Scene;

namespace Zarn.Game.Menu;

/// The daily gift: marking a claimed tile, paying its coins once per calendar day, and the date bookkeeping.
public sealed partial class Evilcontroller
{
    /// Marks the tile (its fifth child) and pays the tile's reward, unless a gift was already paid for its day.
    /// The day is the one the panel opened for: a claim just after midnight on a panel opened before it pays
    /// and records the day before, whose tile it was.
    public void Claim_Gift(SceneObject gm)
    {
        if (gm.ChildCount > 4)
        {
            gm.GetChild(4).SetActive(true);
        }
        var tile = gm.GetComponent<GiftTile>();
        var day = tile?.Week is { ShownOn: var shown } && shown != default ? shown : Engine.Device.Clock.Now;
        var today = DateText.Of(day);
        if (GiftClaims.PaidOn(Engine, today) || tile is not { Reward: > 0 } || tile.Week is not null && tile.Day != day.DayOfWeek)
        {
            return;
        }
        // Remember the day before paying, so nothing that follows can pay the same day twice.
        GiftClaims.Record(Engine, today);
        PayGift(tile.Reward);
    }

    public void SetStartDate()
    {
        var prefs = Engine.Preferences;
        if (prefs.HasKey(PrefKeys.DateInitialized))
        {
            splitdate = DateText.Pieces(Engine.Device.Clock.Now);
            if (DateText.Of(Engine.Device.Clock.Now) == prefs.GetString(PrefKeys.DateInitialized))
            {
                return;
            }
            prefs.SetString(PrefKeys.DateInitialized, DateText.Of(Engine.Device.Clock.Now));
            return;
        }
        startDate = Engine.Device.Clock.Now;
        prefs.SetString(PrefKeys.DateInitialized, DateText.Of(startDate));
    }

    // The wallet's credit adds to the balance and the cloud record; it leaves the loading overlay up for the
    // store's confirmation, which a gift does not have.
    private void PayGift(int reward)
    {
        purchase_complete(reward);
        loading_panel?.SetActive(false);
    }
}
