using Zarn.Game.Menu;

namespace Zarn.Game.Online;

/// Applies the coins an online match moved (its entry fee, its winnings) through the wallet's once-only
/// settlement, keyed by the match id and kind, so a settlement the server sends again after a reconnect or a
/// restart of the game moves nothing the second time.
public sealed class OnlineCoins
{
    private readonly Evilcontroller _menu;

    public OnlineCoins(Evilcontroller menu)
    {
        _menu = menu;
    }

    /// True when the settlement moved coins now; false when it had been applied before.
    public bool Apply(SettlementView settlement) => _menu.Wallet.SettleOnce(settlement.Id, settlement.Amount);

    public bool WasApplied(string id) => _menu.Wallet.IsSettled(id);
}
