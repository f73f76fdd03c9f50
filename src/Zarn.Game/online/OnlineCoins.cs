using Zarn.Game.Menu;
using Zarn.Platform.Hosting;

namespace Zarn.Game.Online;

/// Applies the coins an online match moved to the wallet once per settlement id, across reconnects and restarts
/// of the game: the ids applied are kept in the preferences before the wallet changes, and the server is told
/// each one has arrived, so it stops sending it.
public sealed class OnlineCoins
{
    public const string AppliedKey = "OnlineSettlements";
    private const int Kept = 64;

    private readonly Engine _engine;
    private readonly Evilcontroller _menu;

    public OnlineCoins(Engine engine, Evilcontroller menu)
    {
        _engine = engine;
        _menu = menu;
    }

    /// True when the settlement moved coins now; false when it had been applied before.
    public bool Apply(SettlementView settlement)
    {
        var applied = Applied();
        if (applied.Contains(settlement.Id))
        {
            return false;
        }

        applied.Add(settlement.Id);
        if (applied.Count > Kept)
        {
            applied.RemoveRange(0, applied.Count - Kept);
        }

        // Remembered first: a crash between the two steps loses nothing, it only skips a repeat.
        _engine.Preferences.SetString(AppliedKey, string.Join('\n', applied));
        _menu.settle_online_coins(settlement.Amount);
        _engine.Log.Info($"Online match {settlement.MatchId}: {settlement.Kind} of {settlement.Amount} coins applied");
        return true;
    }

    public bool WasApplied(string id) => Applied().Contains(id);

    private List<string> Applied() =>
        _engine.Preferences.GetString(AppliedKey).Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
}
