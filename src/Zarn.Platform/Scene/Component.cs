using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Zarn.Platform.Hosting;
using Zarn.Platform.Timing;

namespace Zarn.Platform.Scene;

/// Behaviour attached to a scene object, with an enabled flag and optional hooks the engine calls.
/// Hooks run only while the component is enabled and its object is active in a running tree.
public abstract class Component
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> HookCache = new();
    private bool _enabled = true;
    private Engine? _enabledEngine;
    private ComponentHooks? _hooks;

    /// The object this component is attached to.
    public SceneObject SceneObject { get; private set; } = null!;

    /// A destroyed component is never enabled again.
    public bool Enabled
    {
        get => _enabled && !IsDestroyed;
        set
        {
            if (_enabled == value || IsDestroyed)
            {
                return;
            }
            _enabled = value;
            MarkDrawChanged();
            if (SceneObject == null || !SceneObject.ActiveInHierarchy)
            {
                return;
            }
            if (value)
            {
                FireEnable(SceneObject.Engine);
            }
            else
            {
                FireDisable(SceneObject.Engine);
            }
        }
    }

    /// Notes a change in how this component draws (see SceneObject.DrawVersion).
    protected void MarkDrawChanged() => SceneObject?.MarkChanged();

    /// Sets a field that changes how the object is drawn, noting the change only when the value really moves.
    protected void SetDrawn<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            MarkDrawChanged();
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject != null && SceneObject.ActiveInHierarchy;

    public bool IsDestroyed { get; internal set; }

    /// The engine this component runs in; only valid while the object is in a running tree.
    public Engine Engine => SceneObject?.Engine ?? throw new InvalidOperationException($"{GetType().Name} is not in a running scene.");

    public string Name => SceneObject.Name;

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    // Looked up once per component: the frame loop asks for every component in every phase.
    internal ComponentHooks Hooks => _hooks ??= HookCache.GetOrAdd(GetType(), DetectHooks);

    /// Runs each time the component becomes enabled and active.
    protected internal virtual void OnEnable()
    {
    }

    /// Runs each time the component stops being enabled and active.
    protected internal virtual void OnDisable()
    {
    }

    /// Runs once, on the first frame after the first activation, before that frame's Update.
    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    /// Runs after delayed calls and routines, before drawing: layouts and presentation.
    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// Puts this component of a detached copy back as the template's copy of it was made (a pooled object
    /// handed out again); a component whose state a use changes overrides it and calls the base.
    protected internal virtual void ResetTo(Component template)
    {
        _enabled = template._enabled;
    }

    /// Lets a copy made from a template fix up state that field re-pointing does not cover.
    protected internal virtual void OnCloned(CloneMap map)
    {
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    // ---- timing helpers: everything is owned by this component so it can be cancelled as a whole ----

    /// Runs the named operation once after the given seconds of game time.
    public ScheduledCall Invoke(string name, float delay, Action action) => Engine.Scheduler.Schedule(this, name, delay, action);

    /// Runs the operation once after the given seconds of game time, named after the method.
    public ScheduledCall Invoke(Action action, float delay) => Engine.Scheduler.Schedule(this, action.Method.Name, delay, action);

    public bool IsInvoking(string name) => Engine.Scheduler.IsPending(this, name);

    public void CancelInvoke(string name) => Engine.Scheduler.Cancel(this, name);

    /// Starts a stepped routine; its first step runs at once. A component that is not active and enabled cannot
    /// start one (it would be stopped at once anyway): the routine comes back cancelled and a warning is logged.
    public Routine StartRoutine(IEnumerator routine, string? name = null)
    {
        name ??= "routine";
        if (!IsActiveAndEnabled)
        {
            Engine.Log.Warning($"{GetType().Name} on '{SceneObject.Path}' is inactive; routine '{name}' was not started.");
            return default;
        }
        return Engine.Scheduler.Start(this, name, routine);
    }

    /// Cancels every delayed call and routine this component started.
    public void CancelAllScheduled()
    {
        if (SceneObject?.Engine is { } engine)
        {
            engine.Scheduler.CancelAll(this);
        }
    }

    internal void Attach(SceneObject owner) => SceneObject = owner;

    internal void Detach() => SceneObject = null!;

    internal void FireEnable(Engine? engine)
    {
        if (_enabledEngine != null || engine == null)
        {
            return;
        }
        _enabledEngine = engine;
        if (!Started && !StartQueued)
        {
            StartQueued = true;
            engine.QueueStart(this);
        }
        OnEnable();
    }

    internal void FireDisable(Engine? engine)
    {
        if (_enabledEngine == null)
        {
            return;
        }
        var e = _enabledEngine;
        _enabledEngine = null;
        e.Scheduler.StopRoutines(this);
        OnDisable();
    }

    internal bool IsEnableFired => _enabledEngine != null;

    /// Cancels the component's scheduled work and runs its destroy hook; it is marked destroyed even if the hook fails.
    internal void FireDestroy(Engine? engine)
    {
        engine?.Scheduler.CancelAll(this);
        try
        {
            OnDestroy();
        }
        finally
        {
            IsDestroyed = true;
        }
    }

    internal Component ShallowCopy()
    {
        var copy = (Component)MemberwiseClone();
        copy.SceneObject = null!;
        copy._enabledEngine = null;
        copy.Started = false;
        copy.StartQueued = false;
        copy.IsDestroyed = false;
        return copy;
    }

    private static ComponentHooks DetectHooks(Type type)
    {
        var hooks = ComponentHooks.None;
        if (Overrides(type, nameof(Update)))
        {
            hooks |= ComponentHooks.Update;
        }
        if (Overrides(type, nameof(FixedUpdate)))
        {
            hooks |= ComponentHooks.FixedUpdate;
        }
        if (Overrides(type, nameof(LateUpdate)))
        {
            hooks |= ComponentHooks.LateUpdate;
        }
        return hooks;
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }
}

[Flags]
internal enum ComponentHooks
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
}
