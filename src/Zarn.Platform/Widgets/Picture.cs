namespace Zarn.Platform.Widgets;

/// A picture handle: a name the game reads and a recipe the desktop host paints once into its atlas.
/// Game code never paints; the recipe says what to draw ("card/7_H", "cardback", "avatar/3", ...).
public sealed class Picture
{
    public Picture(string name, string recipe, int width, int height)
    {
        Name = name;
        Recipe = recipe;
        Width = width;
        Height = height;
    }

    public string Name { get; }

    public string Recipe { get; }

    /// Natural size in canvas units; the host paints at this size times its quality factor.
    public int Width { get; }

    public int Height { get; }

    public override string ToString() => $"{Name} ({Recipe})";
}
