namespace Zarn.E2E.Tests;

/// The window tests run one after another: each keeps real game windows busy, and two at once on one machine make
/// each other miss what a screen shows only for a moment (the splash).
public static class WindowTests
{
    public const string Collection = "Window";
}
