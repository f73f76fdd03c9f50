using Zarn.Game.Menu;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// Dresses the table's suit indicators and the suit panel in the deck colours chosen in settings each time the
/// table opens; every suit keeps its shape beside its colour.
public sealed class DeckColoursView : Component
{
    public TableScreen? Screen { get; set; }

    /// Whether the table shows the four-colour suits now.
    public bool FourColours { get; private set; }

    protected override void OnEnable()
    {
        if (Screen == null)
        {
            return;
        }
        FourColours = TablePreferences.FourColourDeck(Engine);
        var row = Screen.Indicators[0]?.Parent;
        foreach (var letter in Zarn.Game.Scene.TableDeck.Suits)
        {
            Dress(row?.Find("Indicator_" + letter), letter);
            Dress(row?.Find("Socket_" + letter), letter);
            Dress(Screen.SuitPanel.FindDeep("Suit_" + letter)?.Find(letter), letter);
        }
    }

    private void Dress(SceneObject? o, string letter)
    {
        if (o?.GetComponent<Image>() is { } image)
        {
            image.Picture = Art.Suit(letter, FourColours);
        }
    }
}
