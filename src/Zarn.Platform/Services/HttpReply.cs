namespace Zarn.Platform.Services;

/// What an HTTP server answered: its status code and its body as text.
public sealed record HttpReply(int StatusCode, string Body);
