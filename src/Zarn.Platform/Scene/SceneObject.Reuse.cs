namespace Zarn.Platform.Scene;

/// Putting a copy of a template back as a fresh copy has it, so a pool can hand the same object out again.
public sealed partial class SceneObject
{
    /// Makes room for this many children at once, so a holder that fills and empties again (a hand, a pile) never
    /// grows its list in the middle of play.
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);

    /// Puts this detached object, its subtree and their components back as a fresh copy of the template has them:
    /// transform, presentation offsets, activity, names and tags, and each component's own state
    /// (<see cref="Component.ResetTo"/>). The object must be a copy of the template (same subtree, same components
    /// in the same order) and must hang outside every engine's tree.
    public void ResetTo(SceneObject template)
    {
        if (Parent != null || _rootEngine != null)
        {
            throw new InvalidOperationException($"'{Name}' is still in a tree; only a detached object is put back.");
        }
        ResetNode(template);
    }

    private void ResetNode(SceneObject template)
    {
        if (_children.Count != template._children.Count || _components.Count != template._components.Count)
        {
            throw new InvalidOperationException($"'{Name}' is not a copy of '{template.Name}'.");
        }
        Name = template.Name;
        Tag = template.Tag;
        CopyTransformFrom(template);
        _visualOffset = template._visualOffset;
        _visualScale = template._visualScale;
        _visualRotation = template._visualRotation;
        KeepsStill = template.KeepsStill;
        if (_activeSelf != template._activeSelf)
        {
            SetActive(template._activeSelf);
        }
        for (var i = 0; i < _components.Count; i++)
        {
            var mine = _components[i];
            var theirs = template._components[i];
            if (mine.GetType() != theirs.GetType())
            {
                throw new InvalidOperationException($"'{Name}' is not a copy of '{template.Name}'.");
            }
            mine.ResetTo(theirs);
        }
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].ResetNode(template._children[i]);
        }
        MarkChanged();
    }
}
