namespace Zarn.Platform.Services;

/// A path into a realtime database, built from the root by Child, the way controllers name nodes.
public sealed class DatabaseReference
{
    private DatabaseReference(IRealtimeDatabase database, string path)
    {
        Database = database;
        Path = path;
    }

    public IRealtimeDatabase Database { get; }

    /// "" for the root, else the keys joined by "/".
    public string Path { get; }

    /// The last key; null for the root.
    public string? Key => Path.Length == 0 ? null : Path[(Path.LastIndexOf('/') + 1)..];

    public static DatabaseReference Root(IRealtimeDatabase database) =>
        new(database ?? throw new ArgumentNullException(nameof(database)), "");

    /// The node at a key or "/"-separated path below this one.
    public DatabaseReference Child(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var keys = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (keys.Length == 0)
        {
            return this;
        }

        var joined = string.Join('/', keys);
        return new DatabaseReference(Database, Path.Length == 0 ? joined : Path + "/" + joined);
    }

    public ServiceRequest<DataSnapshot> GetValue() => Database.GetValue(Path);

    public ServiceRequest<NoResult> SetRawJson(string json) => Database.SetRawJson(Path, json);

    public override string ToString() => Path.Length == 0 ? "(root)" : Path;
}
