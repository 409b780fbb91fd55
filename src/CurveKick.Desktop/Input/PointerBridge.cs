using System.Numerics;
using CurveKick.Desktop.Rendering;
using CurveKick.Engine.Input;
using Raylib_cs;

namespace CurveKick.Desktop.Input;

/// <summary>
/// Turns the mouse (and extra touch points, where the window reports them) into the engine's raw
/// pointer presses, moves and releases, in game pixels: origin at the viewport's bottom-left, y up.
/// A press in the letterbox bars is ignored; a drag that leaves the viewport keeps reporting.
/// </summary>
internal sealed class PointerBridge
{
    public const int MousePointerId = 0;
    private const int TouchIdBase = 100;

    private readonly Dictionary<int, Vector2> _touches = new();
    private readonly HashSet<int> _seen = new();
    private readonly List<int> _gone = new();
    private bool _mouseDown;
    private Vector2 _mouseLast;

    /// <param name="scale">Framebuffer pixels per window coordinate (1 unless the window is high-DPI).</param>
    public void Poll(PointerInput input, Viewport viewport, Vector2 scale)
    {
        var mouse = Raylib.GetMousePosition() * scale;
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (down && !_mouseDown)
        {
            if (viewport.Contains(mouse.X, mouse.Y))
            {
                _mouseDown = true;
                _mouseLast = viewport.ToGame(mouse.X, mouse.Y);
                input.PointerDown(MousePointerId, _mouseLast);
            }
        }
        else if (_mouseDown)
        {
            var p = viewport.ToGame(mouse.X, mouse.Y);
            if (p != _mouseLast) { input.PointerMove(MousePointerId, p); _mouseLast = p; }
            // Polling the button (not waiting for a release event) also ends a press whose release
            // happened outside the window or while it was not focused.
            if (!down) { input.PointerUp(MousePointerId, p); _mouseDown = false; }
        }
        PollTouches(input, viewport, scale);
    }

    /// <summary>Touch point 0 arrives as the mouse on desktop; further fingers become pointers of their own.</summary>
    private void PollTouches(PointerInput input, Viewport viewport, Vector2 scale)
    {
        int count = Raylib.GetTouchPointCount();
        _seen.Clear();
        for (int i = 1; i < count; i++)
        {
            int id = TouchIdBase + Raylib.GetTouchPointId(i);
            var raw = Raylib.GetTouchPosition(i) * scale;
            var p = viewport.ToGame(raw.X, raw.Y);
            _seen.Add(id);
            if (_touches.TryGetValue(id, out var last))
            {
                if (last != p) { input.PointerMove(id, p); _touches[id] = p; }
            }
            else if (viewport.Contains(raw.X, raw.Y))
            {
                _touches[id] = p;
                input.PointerDown(id, p);
            }
        }
        if (_touches.Count == _seen.Count) return;
        _gone.Clear();
        foreach (var id in _touches.Keys) if (!_seen.Contains(id)) _gone.Add(id);
        foreach (var id in _gone) { input.PointerUp(id, _touches[id]); _touches.Remove(id); }
    }
}
