using System.Numerics;
using System.Runtime.ExceptionServices;
using Zarn.Platform.Audio;
using Zarn.Platform.Device;
using Zarn.Platform.Input;
using Zarn.Platform.Logging;
using Zarn.Platform.Prefs;
using Zarn.Platform.Scene;
using Zarn.Platform.Timing;
using Zarn.Platform.Widgets;

namespace Zarn.Platform.Hosting;

/// The game loop shared by the window and the headless host. One frame, in this order:
/// 1. the clock advances by the frame's duration (clamped, times the time scale);
/// 2. work posted from other threads runs;
/// 3. input events reach their handlers;
/// 4. fixed steps run, as many as game time allows (capped; the rest of the debt is dropped);
/// 5. each-frame hooks, in tree order;
/// 6. delayed calls that are due, in the order they were scheduled, then due routines;
/// 7. late hooks (layouts, animations), in tree order;
/// then the host draws. A component's first-frame hook runs once, before the first of its fixed, each-frame
/// or late hooks: pending first-frame hooks run at the start of steps 4, 5 and 7, in activation order.
public sealed class Engine
{
    private readonly List<Component> _hookBuffer = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBuffer = new();
    private readonly Action _fixedStep;
    private readonly Action<Exception, string> _reportError;
    private readonly bool _throwOnErrors;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Random = options.Random ?? new SeededRandom(0);
        Log = options.Log ?? new MemoryLog();
        Preferences = options.Preferences ?? new MemoryPreferenceStore();
        Device = options.Device ?? new DeviceServices();
        Audio = options.Audio ?? new SilentAudioDevice();
        _throwOnErrors = options.ThrowOnErrors;
        Clock = new GameClock();
        Scheduler = new Scheduler(Clock) { ErrorSink = ReportError };
        MainThread = new MainThreadQueue();
        Events = new EventSystem(this);
        Root = new SceneObject("Canvas") { Pivot = Vector2.Zero, Size = Canvas.ReferenceSize };
        Root._rootEngine = this;
        Root._activeInHierarchy = true;
        Canvas = Root.AddComponent<Canvas>();
        _fixedStep = () => RunHook(ComponentHooks.FixedUpdate);
        // Made once: turning the method into a delegate on every frame would allocate.
        _reportError = ReportError;
    }

    public SceneObject Root { get; }

    public Canvas Canvas { get; }

    public GameClock Clock { get; }

    public Scheduler Scheduler { get; }

    public EventSystem Events { get; }

    public MainThreadQueue MainThread { get; }

    public IRandomSource Random { get; }

    public ILog Log { get; }

    public IPreferenceStore Preferences { get; }

    public DeviceServices Device { get; }

    public IAudioDevice Audio { get; }

    /// Failures of hooks, calls and routines caught so far (each was logged).
    public int ErrorCount { get; private set; }

    [ThreadStatic]
    private static Engine? _running;

    /// The engine whose frame (or scene building, see Enter) is running on this thread; null outside them. What
    /// belongs to one scene (its picture catalogue, say) is found through it, so two engines in one process
    /// share nothing.
    public static Engine? Running => _running;

    /// Makes this the running engine on this thread until the scope is disposed (the one before is restored):
    /// for building a scene outside a frame.
    public RunningScope Enter()
    {
        var outer = _running;
        _running = this;
        return new RunningScope(outer);
    }

    /// Runs one frame of the given real duration in seconds.
    public void Frame(float unscaledDelta)
    {
        using var running = Enter();
        Clock.BeginFrame(unscaledDelta);
        MainThread.Drain(_reportError);
        Events.Process();
        RunStarts();
        Clock.RunFixedSteps(_fixedStep);
        RunStarts();
        RunHook(ComponentHooks.Update);
        Scheduler.RunDue();
        RunStarts();
        RunHook(ComponentHooks.LateUpdate);
    }

    /// Restores the engine that was running before Enter.
    public readonly struct RunningScope(Engine? outer) : IDisposable
    {
        public void Dispose() => _running = outer;
    }

    /// Copies a template (its subtree and components) under a parent, keeping the template's local values.
    public SceneObject Instantiate(SceneObject template, SceneObject? parent = null)
    {
        var copy = SceneCloner.Clone(template);
        copy.SetParent(parent ?? Root, worldPositionStays: false);
        return copy;
    }

    /// Removes an object and its subtree at once; their hooks stop and their scheduled work is cancelled.
    public static void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        var engine = obj.Engine;
        var wasActive = obj.ActiveInHierarchy;
        obj.DetachForDestroy();
        if (wasActive)
        {
            // Detached, the subtree reads as inactive: its disable hooks run before any destroy hook.
            obj.RefreshHierarchyActivity();
        }
        DestroyTree(obj, engine);
    }

    public SceneObject? Find(string path) => Root.Find(path);

    public SceneObject? FindDeep(string name) => Root.FindDeep(name);

    internal void QueueStart(Component c) => _pendingStart.Add(c);

    internal void ReportError(Exception e, string where)
    {
        ErrorCount++;
        Log.Error($"Failure in {where}: {e}");
        if (_throwOnErrors)
        {
            ExceptionDispatchInfo.Capture(e).Throw();
        }
    }

    private static void DestroyTree(SceneObject o, Engine? engine)
    {
        foreach (var child in o.ChildList.ToArray())
        {
            DestroyTree(child, engine);
        }
        engine?.Scheduler.CancelAll(o);
        foreach (var c in o.ComponentList.ToArray())
        {
            c.FireDestroy(engine);
        }
        o._activeInHierarchy = false;
        o.MarkDestroyed();
    }

    private void RunStarts()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }
        _startBuffer.Clear();
        _startBuffer.AddRange(_pendingStart);
        _pendingStart.Clear();
        foreach (var c in _startBuffer)
        {
            if (c.IsDestroyed || c.Started)
            {
                continue;
            }
            if (!c.IsActiveAndEnabled)
            {
                c.StartQueued = false;
                continue;
            }
            c.Started = true;
            c.StartQueued = false;
            try
            {
                c.Start();
            }
            catch (Exception e)
            {
                ReportError(e, c.GetType().Name + ".Start");
            }
        }
        _startBuffer.Clear();
    }

    private void RunHook(ComponentHooks hook)
    {
        _hookBuffer.Clear();
        Collect(Root, hook, _hookBuffer);
        for (var i = 0; i < _hookBuffer.Count; i++)
        {
            var c = _hookBuffer[i];
            // Not started yet: it became active during this phase, and its first-frame hook comes first.
            if (!c.Started || !c.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                switch (hook)
                {
                    case ComponentHooks.Update:
                        c.Update();
                        break;
                    case ComponentHooks.FixedUpdate:
                        c.FixedUpdate();
                        break;
                    case ComponentHooks.LateUpdate:
                        c.LateUpdate();
                        break;
                }
            }
            catch (Exception e)
            {
                ReportError(e, c.GetType().Name + "." + hook);
            }
        }
        _hookBuffer.Clear();
    }

    private static void Collect(SceneObject o, ComponentHooks hook, List<Component> into)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }
        var comps = o.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Enabled && (c.Hooks & hook) != 0)
            {
                into.Add(c);
            }
        }
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i], hook, into);
        }
    }
}
