namespace Zarn.Bench;

/// Started by the bench inside a display: prints the window probe's one JSON line.
public static class Program
{
    public static int Main() => WindowProbe.Run();
}
