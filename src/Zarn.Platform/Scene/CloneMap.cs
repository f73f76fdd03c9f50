namespace Zarn.Platform.Scene;

/// Pairs every object and component of a template with its copy, so references inside the template can follow.
public sealed class CloneMap
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => _map[original] = copy;

    /// The copy of an object or component of the template, or the value itself when it lies outside.
    public T Map<T>(T value) where T : class => value != null && _map.TryGetValue(value, out var c) ? (T)c : value!;

    public bool Contains(object original) => _map.ContainsKey(original);
}
