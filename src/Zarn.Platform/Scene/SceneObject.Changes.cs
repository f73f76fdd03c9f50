namespace Zarn.Platform.Scene;

/// Change counting for hosts that keep the pixels of parts of the scene that do not move.
public sealed partial class SceneObject
{
    /// Counts the changes that alter how this object is drawn: its transform and rectangle, presentation offsets,
    /// activity, its list of children and their order, its components and what its images show. A host that keeps
    /// an object's pixels draws it again only when this count (or where its parents put it) has moved.
    public long DrawVersion { get; private set; }

    /// A hint from the game that this subtree draws the same from frame to frame unless something in it changes
    /// (the table, the sky behind it): a host may draw it once and keep its pixels.
    public bool KeepsStill { get; set; }

    /// Notes a change in how this object is drawn.
    public void MarkChanged() => DrawVersion++;

    private void SetDrawn<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            MarkChanged();
        }
    }
}
