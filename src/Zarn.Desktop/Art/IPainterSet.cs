namespace Zarn.Desktop.Art;

/// A group of picture families. Every non-abstract class implementing this in the desktop assembly is found at
/// start-up and asked to add its families, so a new file of art needs no edit anywhere else.
public interface IPainterSet
{
    void Register(PainterRegistry registry);
}
