using Zarn.Game.Menu;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Table;

/// The four-colour deck: with the setting on, a new match's cards wear the four-colour faces (diamonds blue,
/// clubs green) instead of the standard ones; the cards' names, and so every rule, stay the same.
public sealed partial class Gameplaycontroll
{
    /// The four-colour face pictures, each named with its card name; set in the scene.
    public List<Picture> colrocard_fourcolour = new();

    private Picture DeckFace(Picture standard)
    {
        if (!TablePreferences.FourColourDeck(Engine))
        {
            return standard;
        }
        foreach (var face in colrocard_fourcolour)
        {
            if (face.Name == standard.Name)
            {
                return face;
            }
        }
        return standard;
    }
}
