using System.Buffers;
using Zarn.Platform.Scene;

namespace Zarn.Platform.Widgets;

/// A list of listeners a control calls; a template copy gets its own list with the same listeners.
public sealed class UiEvent : ICopyOnClone
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        // Iterate a snapshot, as a listener may add or remove listeners; the snapshot is a lent array.
        var count = _listeners.Count;
        if (count == 1)
        {
            _listeners[0]();
            return;
        }
        var snapshot = ArrayPool<Action>.Shared.Rent(count);
        try
        {
            _listeners.CopyTo(snapshot);
            for (var i = 0; i < count; i++)
            {
                snapshot[i]();
            }
        }
        finally
        {
            ArrayPool<Action>.Shared.Return(snapshot, clearArray: true);
        }
    }

    object ICopyOnClone.CopyForClone(CloneMap map)
    {
        var copy = new UiEvent();
        copy._listeners.AddRange(_listeners);
        return copy;
    }
}

/// A list of listeners that receive a value.
public sealed class UiEvent<T> : ICopyOnClone
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        var count = _listeners.Count;
        if (count == 1)
        {
            _listeners[0](value);
            return;
        }
        var snapshot = ArrayPool<Action<T>>.Shared.Rent(count);
        try
        {
            _listeners.CopyTo(snapshot);
            for (var i = 0; i < count; i++)
            {
                snapshot[i](value);
            }
        }
        finally
        {
            ArrayPool<Action<T>>.Shared.Return(snapshot, clearArray: true);
        }
    }

    object ICopyOnClone.CopyForClone(CloneMap map)
    {
        var copy = new UiEvent<T>();
        copy._listeners.AddRange(_listeners);
        return copy;
    }
}
