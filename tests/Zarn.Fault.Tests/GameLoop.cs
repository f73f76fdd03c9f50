using System.Diagnostics;
using Zarn.Platform.Hosting;
using Zarn.Platform.Services;

namespace Zarn.Fault.Tests;

/// A headless game loop standing in for the running game: service completions arrive on its main thread, and it
/// measures how long each frame took while the network misbehaves.
public sealed class GameLoop
{
    private readonly HeadlessHost _host = new(new EngineOptions { ThrowOnErrors = true });

    public Engine Engine => _host.Engine;

    public long Frames { get; private set; }

    /// The slowest frame so far, in wall-clock time.
    public TimeSpan LongestFrame { get; private set; }

    public HttpServiceOptions Options(Uri baseAddress, TimeSpan timeout) => new()
    {
        BaseAddress = baseAddress,
        Timeout = timeout,
        PostToMainThread = Engine.MainThread.Post,
    };

    public void Frame()
    {
        var started = Stopwatch.GetTimestamp();
        _host.Step();
        var took = Stopwatch.GetElapsedTime(started);
        if (took > LongestFrame)
        {
            LongestFrame = took;
        }

        Frames++;
    }

    /// Runs frames (about 1 ms apart) until the condition holds; false when the wall-clock limit passes first.
    public bool RunUntil(Func<bool> condition, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > limit)
            {
                return false;
            }

            Frame();
            Thread.Sleep(1);
        }

        return true;
    }

    /// Runs frames until the request ends; checks that it ended on the thread running the frames.
    public ServiceOutcome<T> Await<T>(ServiceRequest<T> request, TimeSpan? limit = null)
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var endedOn = -1;
        request.OnDone(_ => endedOn = Environment.CurrentManagedThreadId);
        Assert.True(RunUntil(() => request.IsDone, limit ?? TimeSpan.FromSeconds(20)), "The request did not end in time.");
        Assert.Equal(mainThread, endedOn);
        return request.Outcome;
    }
}
