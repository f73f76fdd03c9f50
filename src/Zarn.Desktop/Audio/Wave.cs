namespace Zarn.Desktop.Audio;

/// Oscillator shapes of the synthesiser.
public enum Wave
{
    Sine,
    Triangle,
    Square,
    Mellow,
}
