using System.Text.Json;

namespace Zarn.Bench;

/// Measures the game's figures in one run and prints them as one JSON line; progress goes to the error stream.
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var progress = Console.Error;
        var server = await ServerBench.RunAsync(progress);
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("serverWritesPerSecond", Math.Round(server.WritesPerSecond, 1));
            json.WriteNumber("serverReadsPerSecond", Math.Round(server.ReadsPerSecond, 1));
            json.WriteNumber("serverP99Ms", Math.Round(server.P99Ms, 2));
            json.WriteNumber("signInMs", Math.Round(server.SignInMs, 1));
            json.WriteEndObject();
        }

        Console.Out.WriteLine(System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
        return 0;
    }
}
