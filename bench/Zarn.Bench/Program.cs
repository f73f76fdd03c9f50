using System.Text.Json;

namespace Zarn.Bench;

/// Measures the game's figures in one run and prints them as one JSON line; progress goes to the error stream.
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        if (args is ["--window-probe"])
        {
            return WindowProbe.Run();
        }

        var progress = Console.Error;
        var window = WindowBench.Run(progress);
        var headless = HeadlessBench.Run(progress);
        var server = await ServerBench.RunAsync(progress);
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("usPerFrameMedian", Math.Round(headless.UsPerFrameMedian, 2));
            json.WriteNumber("usPerFrameP99", Math.Round(headless.UsPerFrameP99, 2));
            json.WriteNumber("allocBytesPerFrame", Math.Round(headless.AllocBytesPerFrame, 1));
            Figure(json, "windowFrameMsMedian", window?.FrameMsMedian, 2);
            Figure(json, "windowFrameMsP99", window?.FrameMsP99, 2);
            Figure(json, "firstFrameMs", window?.FirstFrameMs, 0);
            json.WriteNumber("simMatchesPerSecond", Math.Round(headless.SimMatchesPerSecond, 2));
            json.WriteNumber("serverWritesPerSecond", Math.Round(server.WritesPerSecond, 1));
            json.WriteNumber("serverReadsPerSecond", Math.Round(server.ReadsPerSecond, 1));
            json.WriteNumber("serverP99Ms", Math.Round(server.P99Ms, 2));
            json.WriteNumber("signInMs", Math.Round(server.SignInMs, 1));
            json.WriteEndObject();
        }

        Console.Out.WriteLine(System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
        return 0;
    }

    /// A figure that could not be measured here (no virtual display) is null rather than made up.
    private static void Figure(Utf8JsonWriter json, string name, double? value, int digits)
    {
        if (value is { } v && double.IsFinite(v))
        {
            json.WriteNumber(name, Math.Round(v, digits));
        }
        else
        {
            json.WriteNull(name);
        }
    }
}
