using System.Numerics;

namespace CurveKick.Engine.Ui;

/// <summary>Where a node sits in its parent: the usual anchor choices, for templates and code.</summary>
public enum AnchorPreset
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
    /// <summary>Full width along the top edge.</summary>
    TopStretch,
    /// <summary>Full width across the middle.</summary>
    MiddleStretch,
    BottomStretch,
    /// <summary>Full height along the left edge.</summary>
    LeftStretch,
    /// <summary>Full height down the middle.</summary>
    CenterStretch,
    RightStretch,
    /// <summary>Fills the parent.</summary>
    Stretch,
}

/// <summary>
/// The rectangle of an interface node, placed in its parent's rectangle by anchors, a pivot, an
/// anchored position and a size delta (canvas units, y up), and scaled about its pivot by the
/// object's local scale (x and y of <see cref="Transform.LocalScale"/>).
/// <para>
/// The parent's anchor points are A0 = P.min + anchorMin × P.size and A1 = P.min + anchorMax × P.size;
/// the node's size is (A1 − A0) + sizeDelta; its pivot sits at lerp(A0, A1, pivot) + anchoredPosition.
/// </para>
/// The rectangle and the node-to-canvas matrix are cached: a setter marks the node dirty, and a
/// node is laid out again only when it is dirty, when its parent's layout or its scale changed, or
/// when it moved to another parent.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    // Layout cache: rebuilt in every copy, so copies lay themselves out under their new parents.
    [NonSerialized] private bool _dirty = true;
    [NonSerialized] private UiRect _rect;
    [NonSerialized] private Matrix3x2 _world = Matrix3x2.Identity;
    [NonSerialized] private Matrix3x2 _inverse = Matrix3x2.Identity;
    [NonSerialized] private bool _invertible = true;
    [NonSerialized] private int _version;
    [NonSerialized] private Transform? _seenParentTransform;
    [NonSerialized] private RectTransform? _parentRect;
    [NonSerialized] private int _seenParentVersion = -1;
    [NonSerialized] private int _seenTransformVersion = -1;
    [NonSerialized] private Vector2 _seenRootSize = new(-1f);

    // The interface components on this node, registered as they wake.
    [NonSerialized] internal Canvas? CanvasHere;
    [NonSerialized] internal Graphic? GraphicHere;
    [NonSerialized] internal CanvasGroup? GroupHere;
    [NonSerialized] internal RectMask? MaskHere;
    [NonSerialized] internal GridLayoutGroup? LayoutHere;

    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; _dirty = true; } } }
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; _dirty = true; } } }
    public Vector2 Pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; _dirty = true; } } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition != value) { _anchoredPosition = value; _dirty = true; } } }
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; _dirty = true; } } }

    /// <summary>
    /// Sets anchors and pivot to a usual choice: corners and edges put the pivot on that corner or
    /// edge, stretched axes keep the pivot in their middle. Templates may write it before the exact values.
    /// </summary>
    public AnchorPreset Anchor
    {
        get => PresetOf(_anchorMin, _anchorMax);
        set
        {
            var (min, max) = AnchorsOf(value);
            AnchorMin = min;
            AnchorMax = max;
            Pivot = new Vector2(min.X == max.X ? min.X : 0.5f, min.Y == max.Y ? min.Y : 0.5f);
        }
    }

    /// <summary>Bottom-left corner relative to the bottom-left anchor point.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var max = OffsetMax;
            SizeDelta = max - value;
            AnchoredPosition = value + SizeDelta * _pivot;
        }
    }

    /// <summary>Top-right corner relative to the top-right anchor point.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var min = OffsetMin;
            SizeDelta = value - min;
            AnchoredPosition = min + SizeDelta * _pivot;
        }
    }

    /// <summary>The node's scale about its pivot (x and y of the object's local scale).</summary>
    public Vector2 Scale
    {
        get { var s = Transform.LocalScale; return new Vector2(s.X, s.Y); }
        set => Transform.LocalScale = new Vector3(value.X, value.Y, Transform.LocalScale.Z);
    }

    /// <summary>The rectangle in the node's own frame (the frame its children are laid out in).</summary>
    public UiRect Rect { get { EnsureLayout(); return _rect; } }
    public Vector2 Size => Rect.Size;

    /// <summary>From the node's frame to canvas units.</summary>
    public Matrix3x2 LocalToCanvas { get { EnsureLayout(); return _world; } }

    /// <summary>The canvas this node belongs to (the nearest ancestor with one), or null.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            for (var r = this; r != null; r = r.ParentRect)
                if (r.CanvasHere != null) return r.CanvasHere;
            return null;
        }
    }

    public RectTransform? ParentRect
    {
        get
        {
            var p = Transform.Parent;
            if (!ReferenceEquals(p, _seenParentTransform))
            {
                _seenParentTransform = p;
                _parentRect = p?.GameObject.GetComponent<RectTransform>();
            }
            return _parentRect;
        }
    }

    /// <summary>Where the pivot is, in canvas units; setting it moves the anchored position.</summary>
    public Vector2 CanvasPosition
    {
        get { EnsureLayout(); return Vector2.Transform(_rect.PointAt(_pivot), _world); }
        set
        {
            EnsureLayout();
            var parent = ParentRect;
            var local = value;
            if (parent != null && parent._invertible) local = Vector2.Transform(value, parent._inverse);
            AnchoredPosition += local - _rect.PointAt(_pivot);
        }
    }

    /// <summary>The centre of the rectangle in canvas units.</summary>
    public Vector2 CanvasCenter { get { EnsureLayout(); return Vector2.Transform(_rect.Center, _world); } }

    /// <summary>The bounds of the rectangle in canvas units.</summary>
    public UiRect CanvasRect
    {
        get
        {
            EnsureLayout();
            var a = Vector2.Transform(_rect.Min, _world);
            var b = Vector2.Transform(_rect.Max, _world);
            return UiRect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }

    public Vector2 LocalToCanvasPoint(Vector2 local) { EnsureLayout(); return Vector2.Transform(local, _world); }

    /// <summary>A canvas point in the node's frame; NaN when the node is scaled to nothing.</summary>
    public Vector2 CanvasToLocalPoint(Vector2 canvas)
    {
        EnsureLayout();
        return _invertible ? Vector2.Transform(canvas, _inverse) : new Vector2(float.NaN);
    }

    /// <summary>Whether a canvas point lies on the rectangle (never for a node scaled to nothing).</summary>
    public bool ContainsCanvasPoint(Vector2 canvas)
    {
        EnsureLayout();
        return ContainsLaidOut(canvas);
    }

    internal bool ContainsLaidOut(Vector2 canvas)
    {
        if (!_invertible || _rect.Width <= 0f || _rect.Height <= 0f) return false;
        return _rect.Contains(Vector2.Transform(canvas, _inverse));
    }

    /// <summary>Sets the width (axis 0) or height (axis 1) keeping the anchors: the size delta takes the rest.</summary>
    public void SetSize(int axis, float size)
    {
        var parent = ParentRect;
        float span = 0f;
        if (parent != null)
        {
            var ps = parent.Rect.Size;
            span = axis == 0 ? (_anchorMax.X - _anchorMin.X) * ps.X : (_anchorMax.Y - _anchorMin.Y) * ps.Y;
        }
        var d = _sizeDelta;
        if (axis == 0) d.X = size - span; else d.Y = size - span;
        SizeDelta = d;
    }

    /// <summary>Marks the cached layout stale (the canvas's size or a parent's frame changed from outside).</summary>
    public void SetDirty() => _dirty = true;

    /// <summary>Brings the cached rectangle up to date, parents first.</summary>
    public void EnsureLayout()
    {
        if (CanvasHere != null) { LayoutAsRoot(); LayoutHere?.ApplyIfChanged(); return; }
        var parent = ParentRect;
        if (parent != null)
        {
            parent.EnsureLayout();
            parent.LayoutHere?.ApplyIfChanged();
        }
        LayoutUnder(parent);
        // A grid that fits its content sets this node's own size.
        LayoutHere?.ApplyIfChanged();
    }

    /// <summary>Lays out this node under a parent that is already up to date (tree walks).</summary>
    internal void LayoutUnder(RectTransform? parent)
    {
        if (CanvasHere != null) { LayoutAsRoot(); return; }
        int pv = parent?._version ?? 0;
        int tv = Transform.Version;
        if (!_dirty && ReferenceEquals(parent, _seenLayoutParent) && pv == _seenParentVersion && tv == _seenTransformVersion) return;
        _seenLayoutParent = parent;
        _seenParentVersion = pv;
        _seenTransformVersion = tv;
        _dirty = false;

        Vector2 pivotPos;
        if (parent != null)
        {
            var p = parent._rect;
            var a0 = p.Min + _anchorMin * p.Size;
            var a1 = p.Min + _anchorMax * p.Size;
            var size = a1 - a0 + _sizeDelta;
            pivotPos = Vector2.Lerp(a0, a1, _pivot) + _anchoredPosition;
            _rect = new UiRect(pivotPos.X - _pivot.X * size.X, pivotPos.Y - _pivot.Y * size.Y, size.X, size.Y);
        }
        else
        {
            // A node outside any canvas stands on its own: its size delta is its size.
            pivotPos = _anchoredPosition;
            _rect = new UiRect(pivotPos.X - _pivot.X * _sizeDelta.X, pivotPos.Y - _pivot.Y * _sizeDelta.Y, _sizeDelta.X, _sizeDelta.Y);
        }
        var s = Transform.LocalScale;
        var local = s.X == 1f && s.Y == 1f ? Matrix3x2.Identity : Matrix3x2.CreateScale(s.X, s.Y, pivotPos);
        _world = parent != null ? local * parent._world : local;
        _invertible = Matrix3x2.Invert(_world, out _inverse);
        _version++;
        UiSystem.CountRelayout(this);
    }

    [NonSerialized] private RectTransform? _seenLayoutParent;

    private void LayoutAsRoot()
    {
        var size = CanvasHere!.RefreshSize();
        int tv = Transform.Version;
        if (!_dirty && size == _seenRootSize && tv == _seenTransformVersion) return;
        _dirty = false;
        _seenRootSize = size;
        _seenTransformVersion = tv;
        _rect = new UiRect(0f, 0f, size.X, size.Y);
        _world = Matrix3x2.Identity;
        _inverse = Matrix3x2.Identity;
        _invertible = true;
        _version++;
        UiSystem.CountRelayout(this);
    }

    // Cached matrix of a node known to be laid out (tree walks).
    internal Matrix3x2 WorldLaidOut => _world;
    internal UiRect RectLaidOut => _rect;

    public static (Vector2 Min, Vector2 Max) AnchorsOf(AnchorPreset preset) => preset switch
    {
        AnchorPreset.TopLeft => (new(0, 1), new(0, 1)),
        AnchorPreset.Top => (new(0.5f, 1), new(0.5f, 1)),
        AnchorPreset.TopRight => (new(1, 1), new(1, 1)),
        AnchorPreset.Left => (new(0, 0.5f), new(0, 0.5f)),
        AnchorPreset.Center => (new(0.5f, 0.5f), new(0.5f, 0.5f)),
        AnchorPreset.Right => (new(1, 0.5f), new(1, 0.5f)),
        AnchorPreset.BottomLeft => (new(0, 0), new(0, 0)),
        AnchorPreset.Bottom => (new(0.5f, 0), new(0.5f, 0)),
        AnchorPreset.BottomRight => (new(1, 0), new(1, 0)),
        AnchorPreset.TopStretch => (new(0, 1), new(1, 1)),
        AnchorPreset.MiddleStretch => (new(0, 0.5f), new(1, 0.5f)),
        AnchorPreset.BottomStretch => (new(0, 0), new(1, 0)),
        AnchorPreset.LeftStretch => (new(0, 0), new(0, 1)),
        AnchorPreset.CenterStretch => (new(0.5f, 0), new(0.5f, 1)),
        AnchorPreset.RightStretch => (new(1, 0), new(1, 1)),
        _ => (new(0, 0), new(1, 1)),
    };

    private static AnchorPreset PresetOf(Vector2 min, Vector2 max)
    {
        foreach (AnchorPreset p in Enum.GetValues<AnchorPreset>())
        {
            var (a, b) = AnchorsOf(p);
            if (a == min && b == max) return p;
        }
        return AnchorPreset.Center;
    }
}
