namespace Zarn.Desktop;

/// Entry point of the desktop game.
public static class Program
{
    public static int Main(string[] args) => 0;
}
