namespace Zarn.Platform.Widgets;

/// How an image's fill amount cuts its picture.
public enum FillMethod
{
    /// The whole picture, fill amount ignored.
    None,

    /// Filled from the left edge (or right, with FillOrigin 1).
    Horizontal,

    /// Filled from the bottom edge (or top, with FillOrigin 1).
    Vertical,

    /// A sector from the top, clockwise by default, covering FillAmount of the full turn.
    Radial360,
}
