/*
 * Measures one child server in fixed order: a warm-up of writes, a timed write phase, a timed read
 * phase, then sign-ins. The load runs as chains of callbacks, one per device, where the end of a
 * request sends the next. The callbacks reach this code through the pump given to the clients, so
 * the load moves only while the pump is being run. The phase runner is also used by the scale
 * bench, with its own pump and devices.
 */
using System.Diagnostics;
using Zarn.Platform.Services;

namespace Zarn.Bench;

/// Record writes and reads per second and their latency with several devices on loopback, each keeping one
/// request under way as the game does, through the game's own clients; and the time of one sign-in.
public static class ServerBench
{
    public const int Devices = 8;
    private static readonly TimeSpan Warmup = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan Phase = TimeSpan.FromSeconds(5);

    /// <summary>
    /// P99Ms and MedianMs are taken over writes and reads pooled together, so the phase with more
    /// requests weighs more; the other percentiles cover one kind each.
    /// </summary>
    public sealed record Figures(double WritesPerSecond, double ReadsPerSecond, double P99Ms, double WriteP99Ms, double ReadP99Ms, double MedianMs, double SignInMs);

    public static async Task<Figures> RunAsync(TextWriter progress)
    {
        using var server = await ChildServer.StartAsync();
        var pump = new MainThreadPump();
        var options = new HttpServiceOptions { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(5), PostToMainThread = pump.Post };
        var devices = Enumerable.Range(0, Devices)
            .Select(i => new HttpRealtimeDatabase(options, $"bench-dev-{i}", HttpRealtimeDatabase.NewDeviceSecret()))
            .ToArray();
        try
        {
            // The warm-up's latencies go into a list nobody reads. Its writes also create the
            // records that the read phase asks for later.
            Run(pump, devices, write: true, Warmup, []);
            var writeLatencies = new List<double>();
            var writes = Run(pump, devices, write: true, Phase, writeLatencies);
            progress.WriteLine($"server: {writes:0} writes/s, p99 {Percentiles.Of(writeLatencies, 99):0.00} ms over {writeLatencies.Count} writes");
            var readLatencies = new List<double>();
            var reads = Run(pump, devices, write: false, Phase, readLatencies);
            progress.WriteLine($"server: {reads:0} reads/s, p99 {Percentiles.Of(readLatencies, 99):0.00} ms over {readLatencies.Count} reads");
            var all = writeLatencies.Concat(readLatencies).ToList();
            var signIn = SignIn(pump, options);
            progress.WriteLine($"server: sign-in {signIn:0} ms (median of 5, server's default password hashing)");
            return new Figures(writes, reads, Percentiles.Of(all, 99), Percentiles.Of(writeLatencies, 99), Percentiles.Of(readLatencies, 99),
                Percentiles.Median(all), signIn);
        }
        finally
        {
            // The clients are disposed here, before the server, which goes only when the method is
            // left.
            foreach (var device in devices)
            {
                device.Dispose();
            }
        }
    }

    /// Every device sends its next request as soon as the last one ended, for the length of the phase.
    internal static double Run(MainThreadPump pump, HttpRealtimeDatabase[] devices, bool write, TimeSpan length, List<double> latencies)
    {
        // One clock serves all devices. The counters below are plain locals shared by the
        // callbacks, with no lock, so the callbacks must run on the thread that runs the pump.
        var clock = Stopwatch.StartNew();
        var inFlight = 0;
        var done = 0;
        var failures = 0;
        var coins = 0;

        void Next(int device)
        {
            // Past the length a device sends nothing more and its chain ends, which is how
            // inFlight comes down to zero.
            if (clock.Elapsed >= length)
            {
                return;
            }

            var id = $"bench-dev-{device}";
            var sent = Stopwatch.GetTimestamp();
            inFlight++;
            void Finish(bool ok)
            {
                // The count falls here and rises again in Next within the same callback, so a
                // device between two requests does not look finished to the pump's condition.
                inFlight--;
                if (!ok)
                {
                    // A failure does not stop the chain; it is counted even after the phase's end,
                    // and the whole run throws once all requests are back.
                    failures++;
                }
                else if (clock.Elapsed < length)
                {
                    // An answer that comes after the length counts neither as done nor as a
                    // latency, so the rate covers just the phase: 5000 answers in 5 s give 1000
                    // per second.
                    done++;
                    latencies.Add(Stopwatch.GetElapsedTime(sent).TotalMilliseconds);
                }

                Next(device);
            }

            if (write)
            {
                // The coin count rises with each write across all devices, so no two writes of a
                // phase carry the same body.
                devices[device].SetRawJson("User/" + id, $$"""{"mobileID":"{{id}}","UserName":"Bench {{device}}","TOTAL_Coins":{{++coins}}}""")
                    .OnDone(o => Finish(o.IsCompleted));
            }
            else
            {
                devices[device].GetValue("User/" + id).OnDone(o => Finish(o.IsCompleted));
            }
        }

        for (var i = 0; i < devices.Length; i++)
        {
            Next(i);
        }

        if (!pump.RunUntil(() => inFlight == 0, length + TimeSpan.FromSeconds(30)))
        {
            throw new TimeoutException("Requests were still under way long after the phase.");
        }

        if (failures > 0)
        {
            throw new InvalidOperationException($"{failures} requests failed during the {(write ? "write" : "read")} phase.");
        }

        return done / length.TotalSeconds;
    }

    private static double SignIn(MainThreadPump pump, HttpServiceOptions options)
    {
        using var identity = new HttpIdentityService(options);
        // The account is made once, outside the timed loop, so the median covers sign-ins alone.
        Await(pump, identity.CreateUserWithEmailAndPassword("bench@example.com", "bench-secret"));
        var times = new List<double>();
        for (var i = 0; i < 5; i++)
        {
            var clock = Stopwatch.StartNew();
            Await(pump, identity.SignInWithEmailAndPassword("bench@example.com", "bench-secret"));
            times.Add(clock.Elapsed.TotalMilliseconds);
        }

        return Percentiles.Median(times);
    }

    private static void Await<T>(MainThreadPump pump, ServiceRequest<T> request)
    {
        // Outcome is read only once IsDone holds, here and in the message below.
        if (!pump.RunUntil(() => request.IsDone, TimeSpan.FromSeconds(30)) || !request.Outcome.IsCompleted)
        {
            throw new InvalidOperationException("A sign-up or sign-in failed: " + (request.IsDone ? request.Outcome.ToString() : "no answer"));
        }
    }
}
