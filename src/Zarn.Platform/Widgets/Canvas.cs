using System.Numerics;
using Zarn.Platform.Scene;

namespace Zarn.Platform.Widgets;

/// The canvas on the root: a 1280 x 720 reference area letterboxed into the screen with one scale factor.
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceSize = new(1280f, 720f);

    public Vector2 ScreenSize { get; private set; } = ReferenceSize;

    /// Screen pixels per canvas unit.
    public float ScaleFactor { get; private set; } = 1f;

    /// Screen position of the canvas's top-left corner (the letterbox bars' width or height).
    public Vector2 Offset { get; private set; }

    public void SetScreenSize(float width, float height)
    {
        ScreenSize = new Vector2(MathF.Max(1f, width), MathF.Max(1f, height));
        ScaleFactor = MathF.Min(ScreenSize.X / ReferenceSize.X, ScreenSize.Y / ReferenceSize.Y);
        Offset = (ScreenSize - ReferenceSize * ScaleFactor) / 2f;
    }

    public Vector2 ScreenToCanvas(Vector2 screen) => (screen - Offset) / ScaleFactor;

    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * ScaleFactor + Offset;
}
