using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Table;

/// The suit indicators tell the truth about the suit in force: the suit a jack named is lit while it is in
/// force, and every indicator is dark once a card of another suit takes over and at every new match.
public sealed partial class Gameplaycontroll
{
    // The suit letter lit on the indicators, or "" when all four are dark.
    private string litSuit = "";

    /// The suit letter the indicators show lit, or "" when they are all dark.
    public string LitSuit => litSuit;

    /// Lights the indicator of one suit and darkens the other three.
    private void LightSuit(string letter)
    {
        var lit = IndicatorFor(letter);
        foreach (var indicator in Indicators())
        {
            if (indicator?.GetComponent<Image>() is { } image)
            {
                image.Color = indicator == lit ? IndicatorLit : IndicatorDark;
            }
        }
        litSuit = letter;
    }

    private static string? SuitOfIndicatorTag(string tag) => tag switch
    {
        "h" => "H",
        "s" => "S",
        "c" => "C",
        "d" => "D",
        _ => null,
    };

    // A card that lands on the pile: a named suit stays lit only while cards of that suit follow it.
    private void FollowSuitOnIndicators(SceneObject landed)
    {
        if (litSuit.Length > 0 && !SuitOf(landed.Name).SequenceEqual(litSuit))
        {
            colordisable();
        }
    }
}
