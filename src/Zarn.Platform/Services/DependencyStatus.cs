namespace Zarn.Platform.Services;

/// What the identity service's dependency check found; Available comes first, so it is also the value before any check.
public enum DependencyStatus
{
    Available,

    /// The service answered but cannot serve accounts now (its store is down).
    Unavailable,

    /// The service did not answer at all.
    Unreachable,
}
