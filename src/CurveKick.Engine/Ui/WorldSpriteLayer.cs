using System.Numerics;

namespace CurveKick.Engine.Ui;

/// <summary>
/// Shows the world's sprites (<see cref="SpriteRenderer"/>) on its canvas: each one as an image where
/// its point falls on the main camera's screen, sized in canvas units times its object's scale, the
/// farther ones under the nearer, those at one point by their order. Sprites behind the camera or
/// shrunk to nothing are not shown. Put it on a full-screen node of a canvas under the interface.
/// </summary>
public sealed class WorldSpriteLayer : Component
{
    [NonSerialized] private readonly List<Image> _images = new();
    [NonSerialized] private readonly List<Entry> _shown = new();
    [NonSerialized] private Camera? _camera;
    [NonSerialized] private RectTransform? _rect;

    private struct Entry
    {
        public SpriteRenderer Sprite;
        public Vector2 At;
        public float Depth;
    }

    /// <summary>Sprites shown in the last frame.</summary>
    public int ShownCount { get; private set; }

    protected internal override void LateUpdate()
    {
        var canvas = (_rect ??= GetComponent<RectTransform>())?.RootCanvas;
        var camera = MainCamera();
        _shown.Clear();
        if (canvas != null && camera != null)
        {
            var sprites = SpriteRenderer.ActiveIn(World);
            for (int i = 0; i < sprites.Count; i++)
            {
                var s = sprites[i];
                if (string.IsNullOrEmpty(s.sprite) || s.color.A <= 0f) continue;
                var size = s.DrawnSize;
                if (size.X <= 0.01f || size.Y <= 0.01f) continue;
                var screen = camera.WorldToScreenPoint(s.Transform.Position);
                if (screen.Z <= camera.NearClip) continue;
                var at = canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y)) + s.DrawnOffset;
                Insert(new Entry { Sprite = s, At = at, Depth = screen.Z });
            }
        }
        for (int i = 0; i < _shown.Count; i++) Show(i, _shown[i]);
        for (int i = _shown.Count; i < _images.Count; i++)
            if (_images[i].GameObject.ActiveSelf) _images[i].GameObject.SetActive(false);
        ShownCount = _shown.Count;
    }

    // Far first; at one depth, by sorting order. The list is short: insertion keeps it allocation-free.
    private void Insert(Entry e)
    {
        int i = _shown.Count;
        _shown.Add(e);
        while (i > 0 && Before(e, _shown[i - 1])) { _shown[i] = _shown[i - 1]; i--; }
        _shown[i] = e;
    }

    private static bool Before(in Entry a, in Entry b) =>
        MathF.Abs(a.Depth - b.Depth) > 1e-3f ? a.Depth > b.Depth : a.Sprite.sortingOrder < b.Sprite.sortingOrder;

    private void Show(int index, in Entry e)
    {
        if (index == _images.Count) _images.Add(NewImage(index));
        var image = _images[index];
        if (!image.GameObject.ActiveSelf) image.GameObject.SetActive(true);
        var rt = image.RectTransform;
        rt.AnchoredPosition = e.At;
        rt.SizeDelta = e.Sprite.DrawnSize;
        image.sprite = e.Sprite.sprite;
        image.color = e.Sprite.color;
    }

    private Image NewImage(int index)
    {
        var go = new GameObject(World, "Sprite " + index);
        go.Transform.SetParent(Transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        var image = go.AddComponent<Image>();
        image.raycastTarget = false;
        image.preserveAspect = true;
        return image;
    }

    private Camera? MainCamera()
    {
        if (_camera == null || _camera.IsDestroyed || !_camera.IsActiveAndEnabled) _camera = Camera.Main(World);
        return _camera;
    }
}
