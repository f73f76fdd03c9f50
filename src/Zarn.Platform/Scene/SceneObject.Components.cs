namespace Zarn.Platform.Scene;

/// Components of a scene object.
public sealed partial class SceneObject
{
    /// Adds a component. On an active object in a running tree its activation hook runs at once.
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        ThrowIfDestroyed();
        if (component.SceneObject != null)
        {
            throw new InvalidOperationException("A component belongs to one scene object only.");
        }
        component.Attach(this);
        _components.Add(component);
        MarkChanged();
        if (_activeInHierarchy && component.Enabled)
        {
            component.FireEnable(Engine);
        }
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t)
            {
                return t;
            }
        }
        return null;
    }

    public T RequireComponent<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{Path}' has no {typeof(T).Name}.");

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    /// First component of the type on this object or a descendant, depth first.
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf)
        {
            return;
        }
        foreach (var c in _components)
        {
            if (c is T t)
            {
                results.Add(t);
            }
        }
        foreach (var child in _children)
        {
            child.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }
        return null;
    }

    /// Takes a component off this object for good: its disable and destroy hooks run, its delayed calls and routines
    /// are cancelled, and it gets no hooks or pointer events again. Safe from inside the component's own hooks.
    public void RemoveComponent(Component component)
    {
        ThrowIfDestroyed();
        if (component.SceneObject != this)
        {
            throw new InvalidOperationException($"The {component.GetType().Name} does not belong to '{Path}'.");
        }
        if (component.IsDestroyed)
        {
            return;
        }
        var engine = Engine;
        component.FireDisable(engine);
        try
        {
            component.FireDestroy(engine);
        }
        finally
        {
            _components.Remove(component);
            MarkChanged();
        }
    }
}
