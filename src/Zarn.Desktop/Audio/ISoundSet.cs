namespace Zarn.Desktop.Audio;

/// A group of sound recipes. Every non-abstract class implementing this in the desktop assembly is found at start-up
/// and asked to add its recipes, so a new file of sounds needs no edit anywhere else.
public interface ISoundSet
{
    void Register(SoundRegistry registry);
}
