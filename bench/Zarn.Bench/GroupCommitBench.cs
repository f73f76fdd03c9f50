using System.Diagnostics;
using System.Net;
using System.Text;
using Zarn.Testing;

namespace Zarn.Bench;

/// <summary>
/// Durable record writes on the standalone server's SQLite file with 8, 32 and 128 devices, each keeping one write
/// under way: with group commit (the default) and, in the same run, with one transaction per write (the old path,
/// Store:SqliteGroupCommit=false). A write counts when the server has acknowledged it, which it does only after
/// the commit that synced it to the WAL. The devices are plain HTTP clients, so the client side is not the limit.
/// </summary>
public static class GroupCommitBench
{
    public static readonly int[] DeviceCounts = [8, 32, 128];
    private static readonly TimeSpan Warmup = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan Phase = TimeSpan.FromSeconds(4);

    /// <summary>Over HTTP (the server as players meet it) and at the store (the same writes straight into SqliteZarnStore).</summary>
    public sealed record Figure(string Mode, int Devices, double WritesPerSecond, double P50Ms, double P99Ms, double StoreWritesPerSecond, double StoreP99Ms);

    public static async Task<IReadOnlyList<Figure>> RunAsync(TextWriter progress)
    {
        var figures = new List<Figure>();
        foreach (var (mode, args) in new[] { ("group", Array.Empty<string>()), ("single", new[] { "--Store:SqliteGroupCommit=false" }) })
        {
            foreach (var devices in DeviceCounts)
            {
                // A fresh server and file for each count, so no run inherits another's WAL.
                Figure figure;
                using (var server = await ChildServer.StartAsync(args))
                {
                    figure = await MeasureAsync(server.BaseAddress, mode, devices);
                }

                var (storeRate, storeP99) = await MeasureStoreAsync(mode == "group", devices);
                figure = figure with { StoreWritesPerSecond = storeRate, StoreP99Ms = storeP99 };
                progress.WriteLine($"group commit: {mode}, {devices} devices: {figure.WritesPerSecond:0} writes/s, p50 {figure.P50Ms:0.00} ms, p99 {figure.P99Ms:0.00} ms over HTTP; {storeRate:0} writes/s, p99 {storeP99:0.00} ms at the store");
                figures.Add(figure);
            }
        }

        return figures;
    }

    private static async Task<Figure> MeasureAsync(Uri server, string mode, int devices)
    {
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = devices * 2, UseProxy = false };
        using var http = new HttpClient(handler) { BaseAddress = server, Timeout = TimeSpan.FromSeconds(30) };
        var secrets = Enumerable.Range(0, devices).Select(_ => Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(24))).ToArray();
        await Task.WhenAll(Enumerable.Range(0, devices).Select(d => WriteForAsync(http, d, secrets[d], Warmup, null)));
        var latencies = new List<double>[devices];
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, devices).Select(d => WriteForAsync(http, d, secrets[d], Phase, latencies[d] = [])));
        var elapsed = clock.Elapsed.TotalSeconds;
        var all = latencies.SelectMany(l => l).ToList();
        return new Figure(mode, devices, all.Count / elapsed, Percentiles.Median(all), Percentiles.Of(all, 99), 0, 0);
    }

    /// The same load without HTTP: each device awaits its write in the store before the next.
    private static async Task<(double Rate, double P99)> MeasureStoreAsync(bool groupCommit, int devices)
    {
        var folder = Directory.CreateTempSubdirectory("zarn-bench-gc-").FullName;
        try
        {
            await using var store = Zarn.Server.Storage.SqliteZarnStore.Open(Path.Combine(folder, "zarn.db"), groupCommit);
            var secrets = Enumerable.Range(0, devices).Select(_ => System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)).ToArray();
            async Task Device(int device, TimeSpan length, List<double>? latencies)
            {
                var id = $"bench-gc-{device}";
                var clock = Stopwatch.StartNew();
                for (var coins = 1; clock.Elapsed < length; coins++)
                {
                    var sent = Stopwatch.GetTimestamp();
                    await store.WriteRecordAsync(id, secrets[device], $$"""{"mobileID":"{{id}}","UserName":"Bench {{device}}","TOTAL_Coins":{{coins}}}""", DateTimeOffset.UtcNow, CancellationToken.None);
                    latencies?.Add(Stopwatch.GetElapsedTime(sent).TotalMilliseconds);
                }
            }

            await Task.WhenAll(Enumerable.Range(0, devices).Select(d => Task.Run(() => Device(d, Warmup, null))));
            var all = new List<double>[devices];
            var phase = Stopwatch.StartNew();
            await Task.WhenAll(Enumerable.Range(0, devices).Select(d => Task.Run(() => Device(d, Phase, all[d] = []))));
            var samples = all.SelectMany(l => l).ToList();
            return (samples.Count / phase.Elapsed.TotalSeconds, Percentiles.Of(samples, 99));
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// One device rewriting its record, each write sent when the last was acknowledged, for the length given.
    private static async Task WriteForAsync(HttpClient http, int device, string secret, TimeSpan length, List<double>? latencies)
    {
        var id = $"bench-gc-{device}";
        var clock = Stopwatch.StartNew();
        var coins = 0;
        while (clock.Elapsed < length)
        {
            using var request = new HttpRequestMessage(HttpMethod.Put, "db/v1/User/" + id)
            {
                Content = new StringContent($$"""{"mobileID":"{{id}}","UserName":"Bench {{device}}","TOTAL_Coins":{{++coins}}}""", Encoding.UTF8, "application/json"),
            };
            request.Headers.TryAddWithoutValidation("X-Zarn-Device", id);
            request.Headers.TryAddWithoutValidation("X-Zarn-Device-Secret", secret);
            var sent = Stopwatch.GetTimestamp();
            using var response = await http.SendAsync(request);
            if (response.StatusCode != HttpStatusCode.OK)
            {
                throw new InvalidOperationException($"A record write was answered {(int)response.StatusCode}: {await response.Content.ReadAsStringAsync()}");
            }

            latencies?.Add(Stopwatch.GetElapsedTime(sent).TotalMilliseconds);
        }
    }
}
