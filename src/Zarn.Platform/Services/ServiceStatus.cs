namespace Zarn.Platform.Services;

/// How a service request ended.
public enum ServiceStatus
{
    Completed,
    Canceled,
    Faulted,
}
