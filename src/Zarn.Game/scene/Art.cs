using System.Runtime.CompilerServices;
using Zarn.Platform.Hosting;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The picture catalogue: every picture is a recipe the desktop host paints with our own code.
/// Recipes read "family:arg:arg"; within one scene the same recipe and size always give the same picture object.
/// The pictures are kept by the scene's own catalogue (ArtCache, one per engine, found through the engine running
/// on this thread), so a second scene in the same process neither shares them nor grows the first one's.
public static class Art
{
    private static readonly ConditionalWeakTable<Engine, ArtCache> Caches = new();

    /// The catalogue of an engine's scene, made on first use and kept as long as the engine.
    public static ArtCache For(Engine engine) => Caches.GetValue(engine, _ => new ArtCache());

    public const int CardWidth = 100;
    public const int CardHeight = 140;

    /// A picture by recipe; its name defaults to the recipe. Outside any scene's frame (no engine running on this
    /// thread) it is a new picture that nothing keeps.
    public static Picture Get(string recipe, int width, int height, string? name = null) =>
        Engine.Running is { } engine ? For(engine).Get(recipe, width, height, name) : new Picture(name ?? recipe, recipe, width, height);

    /// A white rounded rectangle (tint it with the image colour); radius in canvas units.
    public static Picture Round(int radius, int width = 256, int height = 128) => Get($"round:{radius}", width, height);

    /// A white rounded rectangle outline of the given stroke.
    public static Picture Outline(int radius, int stroke, int width = 256, int height = 128) => Get($"outline:{radius}:{stroke}", width, height);

    /// A white disc.
    public static Picture Circle(int size = 128) => Get("circle", size, size);

    /// A white ring; thickness in percent of the radius.
    public static Picture Ring(int thicknessPercent = 18, int size = 128) => Get($"ring:{thicknessPercent}", size, size);

    /// A vertical gradient between two colours ("#RRGGBB").
    public static Picture Gradient(string top, string bottom, int width = 64, int height = 256) => Get($"gradient:{top}:{bottom}", width, height);

    /// The face of a card, named with its card name ("7_H").
    public static Picture CardFace(string cardName) => Get("card:" + cardName, CardWidth, CardHeight, cardName);

    /// The face of a card in the four-colour deck (diamonds blue, clubs green), named with its card name.
    public static Picture CardFaceFourColour(string cardName) => Get("card:" + cardName + ":four", CardWidth, CardHeight, cardName);

    public static Picture CardBack => Get("cardback", CardWidth, CardHeight, "cardback");

    /// One of the avatars, numbered from 0, named "avatar_N".
    public static Picture Avatar(int index) => Get($"avatar:{index}", 128, 128, $"avatar_{index}");

    public const int AvatarCount = 12;

    /// A suit symbol: "H", "D", "S" or "C".
    public static Picture Suit(string letter, int size = 96) => Get("suit:" + letter, size, size, "suit_" + letter);

    /// A suit symbol in the colours of the deck chosen: standard red and black, or four colours.
    public static Picture Suit(string letter, bool fourColours, int size = 96) =>
        fourColours ? Get("suit:" + letter + ":four", size, size, "suit_" + letter) : Suit(letter, size);

    /// A small icon by name (coin, gear, help, user, gift, share, store, back, close, play, star, hand, arrow, lock, check).
    public static Picture Icon(string name, int size = 96) => Get("icon:" + name, size, size, name);
}
