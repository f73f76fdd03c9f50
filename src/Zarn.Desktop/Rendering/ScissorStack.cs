using Raylib_cs;

namespace Zarn.Desktop.Rendering;

/// Nested clipping rectangles in screen pixels; each new one is cut to the one it sits in.
public sealed class ScissorStack
{
    private readonly (int X, int Y, int W, int H)[] _stack = new (int, int, int, int)[32];
    private int _depth;

    /// Drawing into a target whose rows run top down (the still layer): rectangles are given to GL as they are.
    public bool TopDown { get; set; }

    public void Reset()
    {
        _depth = 0;
        Raylib.EndScissorMode();
    }

    public void Push(float x, float y, float w, float h)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var x1 = (int)MathF.Ceiling(x + w);
        var y1 = (int)MathF.Ceiling(y + h);
        if (_depth > 0)
        {
            var top = _stack[Math.Min(_depth, _stack.Length) - 1];
            x0 = Math.Max(x0, top.X);
            y0 = Math.Max(y0, top.Y);
            x1 = Math.Min(x1, top.X + top.W);
            y1 = Math.Min(y1, top.Y + top.H);
        }
        var r = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        if (_depth < _stack.Length)
        {
            _stack[_depth] = r;
        }
        _depth++;
        Apply(r.Item1, r.Item2, r.Item3, r.Item4);
    }

    /// Sets the innermost rectangle again (after drawing into another target), or none.
    public void Reapply()
    {
        if (_depth == 0)
        {
            Raylib.EndScissorMode();
            return;
        }
        var top = _stack[Math.Min(_depth, _stack.Length) - 1];
        Apply(top.X, top.Y, top.W, top.H);
    }

    public void Pop()
    {
        if (_depth == 0)
        {
            return;
        }
        _depth--;
        if (_depth == 0)
        {
            Raylib.EndScissorMode();
            return;
        }
        var top = _stack[Math.Min(_depth, _stack.Length) - 1];
        Apply(top.X, top.Y, top.W, top.H);
    }

    private void Apply(int x, int y, int w, int h)
    {
        if (!TopDown)
        {
            Raylib.BeginScissorMode(x, y, w, h);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
    }
}
