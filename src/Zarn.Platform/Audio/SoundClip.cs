namespace Zarn.Platform.Audio;

/// A sound handle: a name and a recipe the desktop host synthesises; Length in seconds.
public sealed class SoundClip(string name, string recipe, float length)
{
    public string Name { get; } = name;

    public string Recipe { get; } = recipe;

    public float Length { get; } = length;

    public override string ToString() => Name;
}
