using System.Numerics;
using Zarn.Platform.Mathx;

namespace Zarn.Platform.Scene;

/// Transform and rectangle of a scene object.
public sealed partial class SceneObject
{
    /// Position of the pivot in the parent's local space (origin at the parent's pivot).
    public Vector3 LocalPosition
    {
        get
        {
            if (Stretch && Parent != null)
            {
                return new Vector3(StretchedLocalPosition(), _anchored.Z);
            }
            var r = AnchorReference;
            return new Vector3(_anchored.X + r.X, _anchored.Y + r.Y, _anchored.Z);
        }
        set
        {
            ThrowIfDestroyed();
            var r = AnchorReference;
            var anchored = new Vector3(value.X - r.X, value.Y - r.Y, value.Z);
            if (anchored != _anchored)
            {
                _anchored = anchored;
                MarkChanged();
            }
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            ThrowIfDestroyed();
            SetDrawn(ref _localScale, value);
        }
    }

    /// Local rotation as angles in degrees; only z turns the object on screen.
    public Vector3 LocalEulerAngles
    {
        get => _localEuler;
        set
        {
            ThrowIfDestroyed();
            SetDrawn(ref _localEuler, value);
        }
    }

    /// Local rotation about z in degrees.
    public float Rotation
    {
        get => _localEuler.Z;
        set => LocalEulerAngles = new Vector3(_localEuler.X, _localEuler.Y, value);
    }

    /// Rotation about z on screen: the sum of this object's and its ancestors' z angles.
    public float WorldRotation
    {
        get
        {
            var r = 0f;
            for (var o = this; o != null; o = o.Parent)
            {
                r += o._localEuler.Z;
            }
            return r;
        }
    }

    /// World angles: x and y as set locally, z as seen on screen, normalised to 0..360 like a game engine reports them.
    public Vector3 EulerAngles
    {
        get
        {
            var z = WorldRotation % 360f;
            if (z < 0)
            {
                z += 360f;
            }
            return new Vector3(_localEuler.X, _localEuler.Y, z);
        }
        set
        {
            var parentRot = Parent?.WorldRotation ?? 0f;
            LocalEulerAngles = new Vector3(value.X, value.Y, value.Z - parentRot);
        }
    }

    public Vector2 LossyScale
    {
        get
        {
            var s = Vector2.One;
            for (var o = this; o != null; o = o.Parent)
            {
                s *= new Vector2(o._localScale.X, o._localScale.Y);
            }
            return s;
        }
    }

    /// Transform from this object's local space (pivot at the origin) to its parent's. A walk down the tree
    /// composes these instead of asking every object for its whole chain.
    public Affine2 LocalToParent
    {
        get
        {
            var lp = LocalPosition;
            return Affine2.Trs(new Vector2(lp.X, lp.Y), _localEuler.Z, new Vector2(_localScale.X, _localScale.Y));
        }
    }

    /// Transform from this object's local space (pivot at the origin) to canvas space.
    public Affine2 LocalToCanvas => Parent == null ? LocalToParent : LocalToParent.Then(Parent.LocalToCanvas);

    /// Position in canvas space (the "world"); z is carried along but does not affect drawing.
    public Vector3 Position
    {
        get
        {
            var lp = LocalPosition;
            if (Parent == null)
            {
                return lp;
            }
            var p = Parent.LocalToCanvas.Apply(new Vector2(lp.X, lp.Y));
            return new Vector3(p, Parent.DepthInCanvas + lp.Z);
        }
        set
        {
            ThrowIfDestroyed();
            if (Parent == null)
            {
                LocalPosition = value;
                return;
            }
            Parent.LocalToCanvas.TryInvert(out var inv);
            var p = inv.Apply(new Vector2(value.X, value.Y));
            LocalPosition = new Vector3(p, value.Z - Parent.DepthInCanvas);
        }
    }

    private float DepthInCanvas
    {
        get
        {
            var z = 0f;
            for (var o = this; o != null; o = o.Parent)
            {
                z += o._anchored.Z;
            }
            return z;
        }
    }

    // ---- rectangle ----

    /// True once a size has been given; objects without a rectangle are not hit and draw nothing of their own.
    public bool HasRect { get; private set; }

    /// When set, the object fills its parent's rectangle (size and centre follow the parent).
    public bool Stretch
    {
        get => _stretch;
        set => SetDrawn(ref _stretch, value);
    }

    /// Width and height in canvas units.
    public Vector2 Size
    {
        get => Stretch && Parent != null ? Parent.Size : _size;
        set
        {
            ThrowIfDestroyed();
            if (_size != value || !HasRect)
            {
                _size = value;
                HasRect = true;
                MarkChanged();
            }
        }
    }

    public float Width
    {
        get => Size.X;
        set => Size = new Vector2(value, Size.Y);
    }

    public float Height
    {
        get => Size.Y;
        set => Size = new Vector2(Size.X, value);
    }

    /// Point of the parent's rectangle (0..1 each axis, 0,0 = top-left) that the anchored position is measured from.
    /// Changing it keeps the anchored position, so the object moves with its new anchor.
    public Vector2 Anchor
    {
        get => _anchor;
        set => SetDrawn(ref _anchor, value);
    }

    /// Point of this object's own rectangle (0..1, 0,0 = top-left) that sits at its position. Changing it keeps
    /// the anchored position (the rectangle moves around its pivot); children keep their anchored positions.
    public Vector2 Pivot
    {
        get => _pivot;
        set => SetDrawn(ref _pivot, value);
    }

    private Vector2 AnchorReference
    {
        get
        {
            if (Parent == null || !Parent.HasRect && !Parent.Stretch)
            {
                return Vector2.Zero;
            }
            return (_anchor - Parent._pivot) * Parent.Size;
        }
    }

    /// Position relative to the anchor point in the parent's rectangle, in canvas units of the parent's space.
    public Vector2 AnchoredPosition
    {
        get
        {
            if (Stretch)
            {
                return Vector2.Zero;
            }
            return new Vector2(_anchored.X, _anchored.Y);
        }
        set
        {
            ThrowIfDestroyed();
            var anchored = new Vector3(value, _anchored.Z);
            if (anchored != _anchored)
            {
                _anchored = anchored;
                MarkChanged();
            }
        }
    }

    /// The rectangle in local space, pivot at the origin.
    public RectF LocalRect
    {
        get
        {
            var s = Size;
            return new RectF(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    // A stretched object's pivot sits where its share of the parent's rectangle puts it.
    private Vector2 StretchedLocalPosition()
    {
        var ps = Parent!.Size;
        var centre = (new Vector2(0.5f, 0.5f) - Parent._pivot) * ps;
        var own = (_pivot - new Vector2(0.5f, 0.5f)) * ps;
        return centre + own;
    }

    /// Tests a canvas point against this object's rectangle, rotation and scale included.
    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        if (!HasRect && !Stretch)
        {
            return false;
        }
        if (!LocalToCanvas.TryInvert(out var inv))
        {
            return false;
        }
        return LocalRect.Contains(inv.Apply(canvasPoint));
    }

    // ---- presentation-only offsets used by animations; they move the drawing, not the object ----

    public Vector2 VisualOffset
    {
        get => _visualOffset;
        set => SetDrawn(ref _visualOffset, value);
    }

    public float VisualScale
    {
        get => _visualScale;
        set => SetDrawn(ref _visualScale, value);
    }

    public float VisualRotation
    {
        get => _visualRotation;
        set => SetDrawn(ref _visualRotation, value);
    }

    /// The layout of the parent leaves this child where it is (a card in flight, say).
    public bool LayoutIgnored { get; set; }

    /// Children are drawn and hit only inside this object's rectangle (scroll lists).
    public bool ClipsChildren
    {
        get => _clipsChildren;
        set => SetDrawn(ref _clipsChildren, value);
    }

    private bool _stretch;
    private Vector2 _visualOffset;
    private float _visualScale = 1f;
    private float _visualRotation;
    private bool _clipsChildren;
}
