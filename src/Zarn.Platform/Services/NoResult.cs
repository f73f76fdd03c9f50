namespace Zarn.Platform.Services;

/// The result of a request that only completes (a reset mail sent, a node written).
public readonly record struct NoResult;
