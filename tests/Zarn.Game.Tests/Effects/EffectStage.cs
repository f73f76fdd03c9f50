using System.Numerics;
using Zarn.Platform.Hosting;
using Zarn.Platform.Logging;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Tests.Effects;

/// A bare headless engine whose frames last exactly one fixed step; objects are placed from their parent's top-left.
internal sealed class EffectStage
{
    public const float Step = 0.02f;

    public EffectStage()
    {
        Log = new MemoryLog();
        Host = new HeadlessHost(new EngineOptions { ThrowOnErrors = true, Log = Log });
    }

    public HeadlessHost Host { get; }

    public MemoryLog Log { get; }

    public Engine Engine => Host.Engine;

    /// Runs frames of exactly one fixed step each (one fixed step per frame).
    public void Frames(int n = 1) => Host.Step(n, Step);

    public SceneObject Add(string name, Vector2? position = null, Vector2? size = null, SceneObject? parent = null)
    {
        var o = new SceneObject(name) { Size = size ?? new Vector2(100, 50) };
        o.SetParent(parent ?? Engine.Root, worldPositionStays: false);
        o.Anchor = Vector2.Zero;
        o.LocalPosition = new Vector3(position ?? Vector2.Zero, 0f);
        return o;
    }

    public Label AddLabel(string name, string text)
    {
        var o = Add(name);
        return o.AddComponent(new Label { Text = text });
    }

    /// Runs single frames until the condition holds; returns how many frames that took.
    public int FramesUntil(Func<bool> condition, int max = 10_000)
    {
        for (var i = 1; i <= max; i++)
        {
            Frames();
            if (condition())
            {
                return i;
            }
        }
        throw new Xunit.Sdk.XunitException($"condition not met within {max} frames");
    }
}
