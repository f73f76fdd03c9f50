namespace Zarn.Bench;

/// Started by the bench inside a display: prints the window probe's one JSON line. "--uncapped" draws as fast as
/// it can; "--compare DIR" draws some frames both with and without the still layer and counts differing pixels;
/// "--draw-covered" draws the covered cards of a stack whole (for a figure beside the default); "--alternate"
/// switches every second between the still layer's one pass round the table's sheen and drawing the sheen and
/// what lies over it again each frame, and gives both ways' figures (paired in one run, whatever the machine's load);
/// "--no-server" leaves the built-in server unstarted, to see its share of the memory (the game plays without accounts).
public static class Program
{
    public static int Main(string[] args)
    {
        var at = Array.IndexOf(args, "--compare");
        return WindowProbe.Run(uncapped: args.Contains("--uncapped"), compareIn: at >= 0 && at + 1 < args.Length ? args[at + 1] : null,
            drawCovered: args.Contains("--draw-covered"), alternate: args.Contains("--alternate"), noServer: args.Contains("--no-server"));
    }
}
