using Zarn.Game.Scene;
using Zarn.Platform.Hosting;
using Zarn.Platform.Logging;
using Zarn.Platform.Prefs;

namespace Zarn.Game.Tests.Monetisation;

/// The real scene on the headless host, with whichever monetisation services a test scripts.
public sealed class MonetisationFixture
{
    public MonetisationFixture(GameServices? services = null, GameSettings? settings = null)
    {
        Log = new MemoryLog();
        Preferences = new MemoryPreferenceStore();
        Host = new HeadlessHost(new EngineOptions { Log = Log, Preferences = Preferences, ThrowOnErrors = true });
        Services = services ?? new GameServices { Settings = settings ?? new GameSettings() };
        Scene = ZarnScene.Build(Host.Engine, Services);
        Host.Step(1);
        if (Scene.Shared.GetComponent<Zarn.Game.Table.Gameplaycontroll>() == null)
        {
            // Without the table on the scene, do what its first activation does.
            Scene.InterstitialAds.LoadAds();
            Scene.BannerAds.loadAds();
        }
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public MemoryLog Log { get; }

    public MemoryPreferenceStore Preferences { get; }

    public GameServices Services { get; }

    public ZarnScene Scene { get; }

    /// Log lines that carry the text, in order, with their position in the whole log.
    public List<int> LinesWith(string text)
    {
        var hits = new List<int>();
        var lines = Log.Lines;
        for (var i = 0; i < lines.Count; i++)
        {
            if (lines[i].EndsWith(text, StringComparison.Ordinal))
            {
                hits.Add(i);
            }
        }
        return hits;
    }

    /// Steps exactly the given game seconds in 1/60 s frames.
    public void Run(float seconds) => Host.Step((int)Math.Round(seconds * 60f));
}
