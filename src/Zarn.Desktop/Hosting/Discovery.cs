namespace Zarn.Desktop.Hosting;

/// Finds the painter and sound sets of this program, so adding one is writing its class and nothing else.
internal static class Discovery
{
    /// One instance of every concrete type here that implements T and has a parameterless constructor, in the
    /// order of their full names, so sets register in the same order on every run.
    public static IEnumerable<T> CreateAll<T>() where T : class =>
        typeof(Discovery).Assembly.GetTypes()
            .Where(t => typeof(T).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false } && t.GetConstructor(Type.EmptyTypes) != null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .Select(t => (T)Activator.CreateInstance(t)!);
}
