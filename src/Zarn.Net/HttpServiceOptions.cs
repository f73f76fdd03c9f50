using Zarn.Platform.Services;

namespace Zarn.Net;

/// Where a service client sends its requests, how long it waits, and how completions reach the main thread.
public sealed class HttpServiceOptions
{
    /// The server's base address (identity and database clients); the address given to Post is used as is.
    public Uri? BaseAddress { get; init; }

    /// How long a request may take, connection included, before it faults with "timeout".
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(5);

    /// Hands a completion to the main thread; the engine's MainThreadQueue.Post.
    public required Action<Action> PostToMainThread { get; init; }

    /// Replaces the network stack (tests); the client disposes it with itself.
    public HttpMessageHandler? Handler { get; init; }
}
