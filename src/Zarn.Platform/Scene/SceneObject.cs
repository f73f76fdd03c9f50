using System.Numerics;
using Zarn.Platform.Hosting;

namespace Zarn.Platform.Scene;

/// A node of the scene tree: name, tag, place in the tree, transform, optional rectangle and components.
/// Canvas space has its origin at the top-left corner of the 1280 x 720 reference canvas, y pointing down;
/// a positive z rotation turns an object clockwise on screen.
public sealed partial class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    // Offset of the pivot from the anchor point in the parent's rectangle (z: local depth). Kept relative to the
    // anchor so that a child stays where it was anchored when its parent is resized or re-pivoted.
    private Vector3 _anchored;
    private Vector3 _localScale = Vector3.One;
    private Vector3 _localEuler;
    private Vector2 _size;
    private Vector2 _anchor = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private bool _activeSelf = true;
    internal bool _activeInHierarchy;
    internal Engine? _rootEngine;

    public SceneObject(string name = "Object")
    {
        Name = name;
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => _children;

    public int ChildCount => _children.Count;

    public IReadOnlyList<Component> Components => _components;

    public bool IsDestroyed { get; private set; }

    /// The engine whose tree holds this object, or null while it is detached (a template, say).
    public Engine? Engine
    {
        get
        {
            var o = this;
            while (o.Parent != null)
            {
                o = o.Parent;
            }
            return o._rootEngine;
        }
    }

    public bool IsRoot => _rootEngine != null;

    public SceneObject GetChild(int index) => _children[index];

    public int SiblingIndex
    {
        get => Parent?._children.IndexOf(this) ?? 0;
        set
        {
            ThrowIfDestroyed();
            if (Parent == null)
            {
                return;
            }
            var list = Parent._children;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
            Parent.MarkChanged();
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    // ---- activity ----

    public bool ActiveSelf => _activeSelf;

    /// True when this object and all its ancestors are active and the tree belongs to a running engine.
    public bool ActiveInHierarchy => _activeInHierarchy;

    public void SetActive(bool value)
    {
        ThrowIfDestroyed();
        if (_activeSelf == value)
        {
            return;
        }
        _activeSelf = value;
        MarkChanged();
        RefreshHierarchyActivity();
    }

    internal bool ComputeActiveInHierarchy()
    {
        if (!_activeSelf)
        {
            return false;
        }
        if (Parent == null)
        {
            return _rootEngine != null;
        }
        return Parent._activeInHierarchy;
    }

    // Lists lent to one activity pass at a time, so a pass allocates nothing; a hook fired by a pass may start
    // another pass, which takes lists of its own.
    [ThreadStatic]
    private static Stack<List<SceneObject>>? t_objectLists;

    [ThreadStatic]
    private static Stack<List<Component>>? t_componentLists;

    /// Recomputes activity for this subtree and fires activation hooks parent first.
    internal void RefreshHierarchyActivity()
    {
        var engine = Engine;
        var objects = t_objectLists ??= new Stack<List<SceneObject>>();
        var changed = objects.Count > 0 ? objects.Pop() : new List<SceneObject>();
        try
        {
            CollectActivityChanges(changed);
            for (var i = 0; i < changed.Count; i++)
            {
                var o = changed[i];
                if (o.IsDestroyed)
                {
                    continue;
                }
                FireActivity(o, engine);
            }
        }
        finally
        {
            changed.Clear();
            objects.Push(changed);
        }
    }

    // The object's components hear of its new activity; a copy of the list is walked, as hooks may add or
    // remove components.
    private static void FireActivity(SceneObject o, Engine? engine)
    {
        var lists = t_componentLists ??= new Stack<List<Component>>();
        var components = lists.Count > 0 ? lists.Pop() : new List<Component>();
        try
        {
            components.AddRange(o._components);
            var enabling = o._activeInHierarchy;
            foreach (var c in components)
            {
                if (!enabling)
                {
                    c.FireDisable(engine);
                }
                else if (c.Enabled && !c.IsDestroyed && o._activeInHierarchy)
                {
                    c.FireEnable(engine);
                }
            }
        }
        finally
        {
            components.Clear();
            lists.Push(components);
        }
    }

    private void CollectActivityChanges(List<SceneObject> changed)
    {
        var now = ComputeActiveInHierarchy();
        if (now != _activeInHierarchy)
        {
            _activeInHierarchy = now;
            changed.Add(this);
        }
        foreach (var child in _children)
        {
            child.CollectActivityChanges(changed);
        }
    }

    // ---- parenting ----

    /// Moves this object under a new parent (as its last child). With worldPositionStays the object keeps
    /// its position, rotation and scale on screen; otherwise its local values (for a rectangle, its anchored
    /// position) are kept.
    public void SetParent(SceneObject? parent, bool worldPositionStays = true)
    {
        ThrowIfDestroyed();
        if (parent == this || (parent != null && parent.IsDescendantOf(this)))
        {
            throw new InvalidOperationException($"'{Name}' cannot become a child of itself or of its own descendant.");
        }
#pragma warning disable CA1513 // The exception names the destroyed object, which ThrowIf cannot.
        if (parent != null && parent.IsDestroyed)
        {
            throw new ObjectDisposedException(parent.Name);
        }
#pragma warning restore CA1513
        var local = LocalPosition;
        Vector3 worldPos = default;
        float worldRot = 0;
        Vector2 worldScale = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = WorldRotation;
            worldScale = LossyScale;
        }
        Parent?.MarkChanged();
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        parent?.MarkChanged();
        MarkChanged();
        if (worldPositionStays)
        {
            var parentRot = parent?.WorldRotation ?? 0f;
            var parentScale = parent?.LossyScale ?? Vector2.One;
            _localEuler = new Vector3(_localEuler.X, _localEuler.Y, worldRot - parentRot);
            _localScale = new Vector3(
                parentScale.X == 0 ? _localScale.X : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? _localScale.Y : worldScale.Y / parentScale.Y,
                _localScale.Z);
            Position = worldPos;
        }
        else if (!HasRect)
        {
            // A rectangle keeps its anchored position (the same place relative to its anchor); anything else
            // keeps its local position.
            LocalPosition = local;
        }
        RefreshHierarchyActivity();
    }

    public bool IsDescendantOf(SceneObject ancestor)
    {
        for (var o = Parent; o != null; o = o.Parent)
        {
            if (o == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    /// Finds a descendant by a path of child names ("Home/PlayButton").
    public SceneObject? Find(string path)
    {
        var o = this;
        var rest = path.AsSpan();
        while (true)
        {
            // One name at a time, read in place: looking a child up allocates nothing.
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            SceneObject? next = null;
            foreach (var c in o._children)
            {
                if (part.SequenceEqual(c.Name))
                {
                    next = c;
                    break;
                }
            }
            if (next == null)
            {
                return null;
            }
            o = next;
            if (slash < 0)
            {
                return o;
            }
            rest = rest[(slash + 1)..];
        }
    }

    /// Depth-first search for the first descendant with the given name.
    public SceneObject? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name)
            {
                return c;
            }
            var d = c.FindDeep(name);
            if (d != null)
            {
                return d;
            }
        }
        return null;
    }

    public string Path => Parent == null || Parent.IsRoot ? Name : Parent.Path + "/" + Name;

    public override string ToString() => Path;

    internal void MarkDestroyed() => IsDestroyed = true;

    internal void DetachForDestroy()
    {
        Parent?.MarkChanged();
        Parent?._children.Remove(this);
        Parent = null;
    }

    internal List<SceneObject> ChildList => _children;

    /// Links a freshly copied child without any activation work; the copy is detached until placed.
    internal void SetParentRaw(SceneObject parent)
    {
        Parent = parent;
        parent._children.Add(this);
        parent.MarkChanged();
    }

    internal void CopyTransformFrom(SceneObject s)
    {
        _anchored = s._anchored;
        _localScale = s._localScale;
        _localEuler = s._localEuler;
        _size = s._size;
        HasRect = s.HasRect;
        Stretch = s.Stretch;
        _anchor = s._anchor;
        _pivot = s._pivot;
        LayoutIgnored = s.LayoutIgnored;
        ClipsChildren = s.ClipsChildren;
    }

    internal List<Component> ComponentList => _components;

    [System.Diagnostics.Conditional("DEBUG")]
    internal void ThrowIfDestroyed()
    {
        if (IsDestroyed)
        {
            throw new ObjectDisposedException(Name, $"Scene object '{Name}' was destroyed and cannot be used.");
        }
    }
}
