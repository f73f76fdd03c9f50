using Raylib_cs;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;
using Image = Zarn.Platform.Widgets.Image;

namespace Zarn.Desktop.Rendering;

/// The still layer: the objects drawn first that do not move (the sky behind the table, the table's wood and
/// felt) are drawn into a texture of the window's size, and the texture is copied to the screen each frame in
/// their place. Only objects the game marks as still (KeepsStill, for them and everything under them) can join,
/// in drawing order from the first one on screen, up to the first object that draws and is not still, or that
/// changed in one of the last frames (the drifting sheen on the felt). The texture is drawn again only when the
/// scene's change counts say one of its objects changed, when the layer grows or shrinks, when it moves as a
/// whole, or when one of its pictures was not ready yet. The pixels are the same as drawing directly: the texture
/// starts black and opaque as the screen does, and is copied texel for pixel.
public sealed partial class SceneRenderer
{
    // Frames an object must stay unchanged before it joins the layer.
    private const int QuietFrames = 2;

    // Frames a screen-sized texture may go unused (the still layer on the menus, the kept frame at the table)
    // before it is let go: it is a few MiB each, and a screen is seldom left for less than this.
    private const int IdleFramesBeforeRelease = 120;

    private readonly List<StillObject> _seen = new();
    private readonly List<StillObject> _seenBefore = new();
    private readonly List<StillObject> _inLayer = new();
    private int[] _quiet = new int[64];
    private RenderTexture2D _layer;
    private bool _layerLoaded;
    private int _layerIdle;
    private bool _layerIncomplete;
    private Affine2 _layerScreen;
    private int _layerCover;
    private int _layerEnd;
    private int _walkEnd;
    private int _stopAt = int.MaxValue;
    private bool _missingPicture;
    // The drifting picture the walk found (its place among the still objects, -1 for none) and the still group
    // it belongs to; the one the layer was drawn round.
    private int _driftAt = -1;
    private SceneObject? _driftOwner;
    private int _layerDrift = -1;

    /// Keep the still layer in a texture (on by default; off draws everything every frame).
    public bool KeepStillLayer { get; set; } = true;

    /// How often the still layer was drawn into its texture, for the bench and the tests.
    public int StillLayerRedraws { get; private set; }

    /// Objects whose drawing the still layer took over in the last frame (0 when there was none).
    public int StillLayerObjects { get; private set; }

    private readonly record struct StillObject(SceneObject Object, long Version, Affine2 World, RectF Rect, int Order);

    /// Finds this frame's still layer, brings its texture up to date and copies it to the screen. Returns the
    /// drawing-order number before which everything is already on the screen (0 when there is no layer).
    private int PrepareStillLayer(SceneObject root, in Affine2 toScreen)
    {
        StillLayerObjects = 0;
        StillLayerDrift = false;
        if (!KeepStillLayer)
        {
            return 0;
        }
        _seenBefore.Clear();
        _seenBefore.AddRange(_seen);
        _seen.Clear();
        _order = 0;
        _walkEnd = -1;
        _driftAt = -1;
        _driftOwner = null;
        FindStill(root, Affine2.Identity, inStill: false, clipped: false);
        if (_walkEnd < 0)
        {
            _walkEnd = _order;
        }
        var length = QuietLength(out var drift);
        if (length == 0 || drift == 0 && length == 1)
        {
            if (++_layerIdle >= IdleFramesBeforeRelease)
            {
                UnloadLayer();
            }
            return 0;
        }
        _layerIdle = 0;
        var end = length < _seen.Count ? _seen[length].Order : _walkEnd;
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        if (!_layerLoaded || _layer.Texture.Width != width || _layer.Texture.Height != height)
        {
            UnloadLayer();
            _layer = LoadOpaqueTarget(width, height);
            if (_layer.Id == 0)
            {
                KeepStillLayer = false;
                return 0;
            }
            Raylib.SetTextureFilter(_layer.Texture, TextureFilter.Point);
            _layerLoaded = true;
            _inLayer.Clear();
        }
        if (_layerIncomplete || !SameLayer(length, end, drift, toScreen))
        {
            RedrawLayer(root, length, end, drift, toScreen, width, height);
        }
        if (drift >= 0 && _litLoaded)
        {
            StillLayerObjects = length - 1;
            StillLayerDrift = true;
            DrawDriftFrame(_seen[drift], toScreen, width, height);
            return end;
        }
        StillLayerObjects = length;
        // Texel for pixel.
        if (_layerBottomUp)
        {
            CopyLayer(_layer, 0f, 0f, width, height, width, height);
            return end;
        }
        Quads.Draw(_layer.Texture.Id, Affine2.Identity, 0f, 0f, width, height, 0f, 0f, 1f, 1f, new PColor(255, 255, 255, 255));
        return end;
    }

    /// Numbers the objects in drawing order as DrawObject does and notes each still one; false ends the walk (at
    /// the first object that draws and is not still, or that the layer cannot keep).
    private bool FindStill(SceneObject o, in Affine2 parentWorld, bool inStill, bool clipped)
    {
        if (!o.ActiveInHierarchy)
        {
            return true;
        }
        var index = _order;
        inStill |= o.KeepsStill;
        // What lies under the cover draws nothing.
        var keepable = true;
        var draws = index >= _cover && (o.HasRect || o.Stretch) && DrawsItself(o, out keepable);
        if (ReferenceEquals(o, _dragged) || draws && (!inStill || !keepable)
            || o.VisualOffset != System.Numerics.Vector2.Zero || o.VisualScale != 1f || o.VisualRotation != 0f || TryTilt(o, out _))
        {
            _walkEnd = index;
            return false;
        }
        _order++;
        var world = o.LocalToParent.Then(parentWorld);
        if (inStill)
        {
            if (_driftAt < 0 && draws && !clipped && CanDrift(o, world))
            {
                _driftAt = _seen.Count;
                _driftOwner = StillOwner(o);
            }
            _seen.Add(new StillObject(o, o.DrawVersion, world, o.LocalRect, index));
            if (draws)
            {
                TouchPictures(o);
            }
        }
        clipped |= o.ClipsChildren;
        var count = o.ChildCount;
        for (var i = 0; i < count; i++)
        {
            if (!FindStill(o.GetChild(i), world, inStill, clipped))
            {
                return false;
            }
        }
        if (_driftAt >= 0 && ReferenceEquals(o, _driftOwner))
        {
            // The layer over the drifting picture ends with its still group.
            _walkEnd = _order;
            return false;
        }
        return true;
    }

    // The layer's texture shows the object's pictures though they are not asked for: they are in use.
    private void TouchPictures(SceneObject o)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Image { Picture: { } picture })
            {
                _atlas.Touch(picture);
            }
            else if (comps[i] is RawImage { Picture: { } raw })
            {
                _atlas.Touch(raw);
            }
        }
    }

    /// Whether the object draws anything of its own; keepable when all of it is images, whose changes are counted.
    private static bool DrawsItself(SceneObject o, out bool keepable)
    {
        var draws = false;
        keepable = true;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case { Enabled: false }:
                    break;
                case Image or RawImage:
                    draws = true;
                    break;
                case Label or InputField:
                    draws = true;
                    keepable = false;
                    break;
            }
        }
        return draws;
    }

    /// How many of the still objects, from the first, were the same in the last frames; the drifting picture
    /// (drift, -1 for none) may change as it likes when all before it were the same.
    private int QuietLength(out int drift)
    {
        if (_quiet.Length < _seen.Count)
        {
            Array.Resize(ref _quiet, _seen.Count * 2);
        }
        drift = -1;
        var changed = false;
        var length = -1;
        for (var i = 0; i < _seen.Count; i++)
        {
            if (i == _driftAt && !changed && i < _seenBefore.Count && SamePlace(_seen[i], _seenBefore[i]))
            {
                drift = length < 0 ? i : -1;
                continue;
            }
            changed = changed || i >= _seenBefore.Count || !Same(_seen[i], _seenBefore[i]);
            _quiet[i] = changed ? 0 : Math.Min(_quiet[i] + 1, QuietFrames);
            if (length < 0 && _quiet[i] < QuietFrames)
            {
                length = i;
            }
        }
        return length < 0 ? _seen.Count : length;
    }

    private bool SameLayer(int length, int end, int drift, in Affine2 toScreen)
    {
        if (_inLayer.Count != length || _layerEnd != end || _layerDrift != drift || _layerCover != _cover || !Same(_layerScreen, toScreen))
        {
            return false;
        }
        for (var i = 0; i < length; i++)
        {
            if (i == drift ? !SamePlace(_seen[i], _inLayer[i]) : !Same(_seen[i], _inLayer[i]))
            {
                return false;
            }
        }
        return true;
    }

    private static bool SamePlace(in StillObject a, in StillObject b) => ReferenceEquals(a.Object, b.Object) && a.Order == b.Order;

    private static bool Same(in StillObject a, in StillObject b) =>
        ReferenceEquals(a.Object, b.Object) && a.Version == b.Version && a.Order == b.Order && a.Rect == b.Rect && Same(a.World, b.World);

    private static bool Same(in Affine2 a, in Affine2 b) =>
        a.M11 == b.M11 && a.M12 == b.M12 && a.M21 == b.M21 && a.M22 == b.M22 && a.Tx == b.Tx && a.Ty == b.Ty;

    /// Draws the scene up to the layer's end into the texture, exactly as the frame would.
    private void RedrawLayer(SceneObject root, int length, int end, int drift, in Affine2 toScreen, int width, int height)
    {
        StillLayerRedraws++;
        _missingPicture = false;
        if (drift >= 0)
        {
            RedrawAroundDrift(root, _seen[drift].Object, end, toScreen, width, height);
        }
        else
        {
            BeginTopDown(_layer);
            Raylib.EndScissorMode();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            _scissor.Reapply();
            _order = 0;
            _stopAt = end;
            DrawObject(root, Affine2.Identity, toScreen, draggedPass: false);
            _stopAt = int.MaxValue;
            EndTopDown();
            _layerBottomUp = false;
        }
        _layerIncomplete = _missingPicture;
        _layerDrift = drift;
        _inLayer.Clear();
        for (var i = 0; i < length; i++)
        {
            _inLayer.Add(_seen[i]);
        }
        _layerEnd = end;
        _layerScreen = toScreen;
        _layerCover = _cover;
    }

    /// Draws into a texture with its rows top down, as the window's own surface is kept: the rasteriser then meets
    /// every edge the same way. The scissor follows.
    private void BeginTopDown(RenderTexture2D target)
    {
        Raylib.BeginTextureMode(target);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, target.Texture.Width, 0, target.Texture.Height, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        _scissor.TopDown = true;
        _scissor.Reapply();
    }

    private void EndTopDown()
    {
        Raylib.EndTextureMode();
        _scissor.TopDown = false;
        _scissor.Reapply();
    }

    /// A render target without alpha, like the window's own: blending into it rounds exactly as on the screen.
    internal static unsafe RenderTexture2D LoadOpaqueTarget(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0)
        {
            return target;
        }
        Rlgl.EnableFramebuffer(target.Id);
        target.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8,
        };
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Raylib.UnloadRenderTexture(target);
            return default;
        }
        return target;
    }

    private void UnloadLayer()
    {
        if (_layerLoaded)
        {
            Raylib.UnloadRenderTexture(_layer);
            _layerLoaded = false;
        }
        // The lit copy round a drifting picture goes with it (it is drawn again with the layer).
        if (_litLoaded)
        {
            Raylib.UnloadRenderTexture(_lit);
            _litLoaded = false;
        }
    }
}
