using Zarn.Platform.Services;

namespace Zarn.Net;

/// Where a service client sends its requests, how long it waits, and how completions reach the main thread.
public sealed class HttpServiceOptions
{
    /// The server's base address (identity and database clients); the address given to Post is used as is,
    /// unless it lies on one of the Nodes.
    public Uri? BaseAddress { get; init; }

    /// All addresses of the service (the nodes of --server), shared with its other clients; when set, requests go
    /// to the node in use and move on to the next when it cannot be reached. Without it, BaseAddress is the only node.
    public ServerNodes? Nodes { get; init; }

    /// How long a request may take, connection included, before it faults with "timeout".
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(5);

    /// Hands a completion to the main thread; the engine's MainThreadQueue.Post.
    public required Action<Action> PostToMainThread { get; init; }

    /// Replaces the network stack (tests); the client disposes it with itself.
    public HttpMessageHandler? Handler { get; init; }

    /// The nodes the identity and database clients talk to: the shared list, else the base address alone.
    internal ServerNodes RequireNodes() =>
        Nodes ?? new ServerNodes(BaseAddress ?? throw new ArgumentException("A base address is required.", "options"));
}
