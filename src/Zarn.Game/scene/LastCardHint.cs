using Zarn.Game.Table;
using Zarn.Platform.Scene;

namespace Zarn.Game.Scene;

/// Points at the last-card button whenever the human's hand shrinks to one card or grows again.
public sealed class LastCardHint : Component
{
    private int lastCount = -1;

    public Gameplaycontroll? Table { get; set; }

    protected override void Update()
    {
        var hand = Table?.player_0;
        // Only once a card is turned up: the deal passes through one card in hand on its way to five.
        var count = Table!.centerboardtable?.ChildCount > 0 ? hand?.ChildCount ?? -1 : -1;
        if (hand == null || count == lastCount)
        {
            return;
        }
        lastCount = count;
        Table.show_lastcard_hand();
    }
}
