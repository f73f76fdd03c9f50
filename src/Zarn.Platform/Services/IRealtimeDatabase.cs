namespace Zarn.Platform.Services;

/// The realtime database: a JSON tree addressed by "/"-separated paths ("User", "User/{device id}").
/// Requests return at once and end on the main thread.
public interface IRealtimeDatabase
{
    /// Reads a node once; an absent node completes with a snapshot whose Exists is false.
    ServiceRequest<DataSnapshot> GetValue(string path);

    /// Replaces the node with the parsed JSON text.
    ServiceRequest<NoResult> SetRawJson(string path, string json);
}
