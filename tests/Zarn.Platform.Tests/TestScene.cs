using System.Numerics;
using Zarn.Platform.Hosting;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Platform.Tests;

/// Small builders shared by the engine tests: a host that throws on faults and rectangles placed in canvas space.
internal static class TestScene
{
    public static HeadlessHost Host() => new(new EngineOptions { ThrowOnErrors = true });

    /// A child with a rectangle, anchored at the parent's centre unless told otherwise.
    public static SceneObject Box(SceneObject parent, string name, Vector2 anchored, Vector2 size, Vector2? anchor = null)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, worldPositionStays: false);
        o.Size = size;
        if (anchor is { } a)
        {
            o.Anchor = a;
        }
        o.AnchoredPosition = anchored;
        return o;
    }

    /// A box that the pointer can hit.
    public static SceneObject Target(SceneObject parent, string name, Vector2 anchored, Vector2 size)
    {
        var o = Box(parent, name, anchored, size);
        o.AddComponent<Image>();
        return o;
    }
}

/// Writes every hook it receives, tagged with its name, into a shared journal.
internal sealed class Recorder : Component
{
    public Recorder()
    {
    }

    public Recorder(List<string> journal, string tag)
    {
        Journal = journal;
        Tag = tag;
    }

    public List<string> Journal { get; set; } = new();

    public string Tag { get; set; } = "";

    public int Enables { get; private set; }

    public int Disables { get; private set; }

    public int Updates { get; private set; }

    public int FixedUpdates { get; private set; }

    public Action? OnUpdate { get; set; }

    public Action? OnEnabled { get; set; }

    protected internal override void OnEnable()
    {
        Enables++;
        Journal.Add(Tag + ".enable");
        OnEnabled?.Invoke();
    }

    protected internal override void OnDisable()
    {
        Disables++;
        Journal.Add(Tag + ".disable");
    }

    protected internal override void Start() => Journal.Add(Tag + ".start");

    protected internal override void Update()
    {
        Updates++;
        Journal.Add(Tag + ".update");
        OnUpdate?.Invoke();
    }

    protected internal override void FixedUpdate()
    {
        FixedUpdates++;
        Journal.Add(Tag + ".fixed");
    }

    protected internal override void LateUpdate() => Journal.Add(Tag + ".late");

    protected internal override void OnDestroy() => Journal.Add(Tag + ".destroy");
}
