using System.Numerics;
using System.Runtime.CompilerServices;

namespace CurveKick.Engine.Ui;

public enum GridCorner { UpperLeft, UpperRight, LowerLeft, LowerRight }
public enum GridAxis { Horizontal, Vertical }
public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>
/// Places the active children in a grid of equal cells: child i goes to column i % columns and row
/// i / columns (counted from <see cref="startCorner"/>), sized to <see cref="cellSize"/>. With
/// <see cref="fitWidth"/> or <see cref="fitHeight"/> the node itself takes the grid's size (a
/// scroll view's content). Laid out again when a child comes, goes, turns on or off, or moves in
/// the order, and when the node's size or a value changes.
/// </summary>
public sealed class GridLayoutGroup : Component
{
    public UiPadding padding;
    public Vector2 cellSize = new(100f, 100f);
    public Vector2 spacing;
    public GridCorner startCorner = GridCorner.UpperLeft;
    public GridAxis startAxis = GridAxis.Horizontal;
    public GridConstraint constraint = GridConstraint.Flexible;
    public int constraintCount = 2;
    /// <summary>Where the grid sits when it is smaller than the node.</summary>
    public TextAlign childAlignment = TextAlign.UpperLeft;
    public bool fitWidth;
    public bool fitHeight;

    [NonSerialized] private RectTransform? _rt;
    [NonSerialized] private int _signature;
    [NonSerialized] private bool _applied;
    [NonSerialized] private bool _applying;

    /// <summary>The grid's size with the children it has now.</summary>
    public Vector2 ContentSize { get; private set; }

    protected internal override void Awake()
    {
        _rt = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        _rt.LayoutHere = this;
    }

    protected internal override void OnDestroy()
    {
        if (_rt != null && _rt.LayoutHere == this) _rt.LayoutHere = null;
    }

    /// <summary>Lays the children out now, whether or not something changed.</summary>
    public void SetDirty() => _applied = false;

    /// <summary>Called with the node laid out: re-places the children when anything they depend on changed.</summary>
    internal void ApplyIfChanged()
    {
        if (_rt == null || _applying || !IsActiveAndEnabled) return;
        int sig = Signature();
        if (_applied && sig == _signature) return;
        _applying = true;
        try { Apply(); }
        finally { _applying = false; }
        // Fitting may have resized the node; the children were placed for the final size.
        _signature = Signature();
        _applied = true;
    }

    private int Signature()
    {
        var r = _rt!.RectLaidOut;
        var h = new HashCode();
        h.Add(r.Width); h.Add(r.Height);
        h.Add(padding.left); h.Add(padding.right); h.Add(padding.top); h.Add(padding.bottom);
        h.Add(cellSize); h.Add(spacing); h.Add(startCorner); h.Add(startAxis); h.Add(constraint);
        h.Add(constraintCount); h.Add(childAlignment); h.Add(fitWidth); h.Add(fitHeight);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            h.Add(RuntimeHelpers.GetHashCode(go));
            h.Add(go.ActiveSelf);
        }
        return h.ToHashCode();
    }

    private void Apply()
    {
        var children = Transform.Children;
        int n = 0;
        for (int i = 0; i < children.Count; i++)
            if (Laid(children[i]) != null) n++;

        var rect = _rt!.RectLaidOut;
        float cw = cellSize.X, ch = cellSize.Y, sx = spacing.X, sy = spacing.Y;
        int cols, rows;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Max(1, constraintCount);
                rows = Math.Max(1, (n + cols - 1) / cols);
                break;
            case GridConstraint.FixedRowCount:
                rows = Math.Max(1, constraintCount);
                cols = Math.Max(1, (n + rows - 1) / rows);
                break;
            default:
                if (startAxis == GridAxis.Horizontal)
                {
                    cols = Math.Max(1, (int)MathF.Floor((rect.Width - padding.Horizontal + sx + 0.001f) / MathF.Max(1e-3f, cw + sx)));
                    rows = Math.Max(1, (n + cols - 1) / cols);
                }
                else
                {
                    rows = Math.Max(1, (int)MathF.Floor((rect.Height - padding.Vertical + sy + 0.001f) / MathF.Max(1e-3f, ch + sy)));
                    cols = Math.Max(1, (n + rows - 1) / rows);
                }
                break;
        }
        // Only as many columns and rows as there are children to fill them.
        if (startAxis == GridAxis.Horizontal) cols = Math.Max(1, Math.Min(cols, n)); else rows = Math.Max(1, Math.Min(rows, n));
        if (startAxis == GridAxis.Horizontal) rows = Math.Max(1, (n + cols - 1) / cols); else cols = Math.Max(1, (n + rows - 1) / rows);

        float gridW = n == 0 ? 0f : cols * cw + (cols - 1) * sx, gridH = n == 0 ? 0f : rows * ch + (rows - 1) * sy;
        ContentSize = new Vector2(gridW + padding.Horizontal, gridH + padding.Vertical);
        if (fitWidth || fitHeight)
        {
            if (fitWidth) _rt.SetSize(0, ContentSize.X);
            if (fitHeight) _rt.SetSize(1, ContentSize.Y);
            _rt.EnsureLayout();
            rect = _rt.RectLaidOut;
        }

        float freeW = rect.Width - padding.Horizontal - gridW, freeH = rect.Height - padding.Vertical - gridH;
        float offX = MathF.Max(0f, freeW) * TextLayout.HorizontalFactor(childAlignment);
        float offY = MathF.Max(0f, freeH) * TextLayout.VerticalFactor(childAlignment);
        bool right = startCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        bool lower = startCorner is GridCorner.LowerLeft or GridCorner.LowerRight;

        int index = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var child = Laid(children[i]);
            if (child == null) continue;
            int col = startAxis == GridAxis.Horizontal ? index % cols : index / rows;
            int row = startAxis == GridAxis.Horizontal ? index / cols : index % rows;
            if (right) col = cols - 1 - col;
            if (lower) row = rows - 1 - row;
            index++;
            child.AnchorMin = new Vector2(0f, 1f);
            child.AnchorMax = new Vector2(0f, 1f);
            child.Pivot = new Vector2(0f, 1f);
            child.SizeDelta = cellSize;
            child.AnchoredPosition = new Vector2(padding.left + offX + col * (cw + sx), -(padding.top + offY + row * (ch + sy)));
        }
    }

    private static RectTransform? Laid(Transform t) =>
        t.GameObject.ActiveSelf ? t.GameObject.GetComponent<RectTransform>() : null;
}
