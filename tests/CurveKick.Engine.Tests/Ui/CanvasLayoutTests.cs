/*
 * Checks canvas layout by comparing computed rectangles with numbers worked out by hand: screen
 * scaling, anchors and pivots, nested scale, and the grid. Each test builds its own UiScene, adds
 * nodes under its canvas root, changes a property and reads a rectangle straight back, mostly
 * without a frame in between, so layout has to be current at the moment it is read. Rectangles are
 * x, y, width, height from the lower-left corner with y upwards, which is why positions near the
 * top are written as 1920 minus something.
 */
using System.Numerics;
using CurveKick.Engine.Ui;

namespace CurveKick.Engine.Tests.Ui;

public class CanvasLayoutTests
{
    /// <summary>
    /// The canvas size is the screen divided by the scale. For 1080×2340 at match 0.5 the ratios to
    /// 1080×1920 are 1 and 1.21875; halfway between their logarithms is √1.21875 = 1.10397, so the
    /// width is 1080 / 1.10397 = 978.29.
    /// </summary>
    public static TheoryData<string, int, int, float, float, float, float> ScalerCases => new()
    {
        // shape, screen, match, expected scale, canvas width, canvas height
        { "9:16 at half size, by width", 540, 960, 0f, 0.5f, 1080f, 1920f },
        { "9:16, by height", 1080, 1920, 1f, 1f, 1080f, 1920f },
        { "9:19.5 by width keeps the width", 540, 1170, 0f, 0.5f, 1080f, 2340f },
        { "9:19.5 halfway in log space", 1080, 2340, 0.5f, 1.10397f, 978.29f, 2119.62f },
        // 3:4 is tablet-like (4/3 = 1.33 ≤ 1.45): the tablet reference 1536×2048 takes over.
        { "3:4 uses the tablet reference", 768, 1024, 0f, 0.5f, 1536f, 2048f },
        { "3:4 by height on the tablet reference", 1536, 2048, 1f, 1f, 1536f, 2048f },
    };

    [Theory]
    [MemberData(nameof(ScalerCases))]
    public void Scaler_fits_the_reference_to_the_screen(string shape, int w, int h, float match, float scale, float cw, float ch)
    {
        using var s = new UiScene(w, h, match);
        // Tolerances are needed because the expected values in the table are rounded.
        Assert.True(MathF.Abs(s.Canvas.ScaleFactor - scale) < 1e-3f, $"{shape}: scale {s.Canvas.ScaleFactor}");
        var size = s.Canvas.Size;
        Assert.True(MathF.Abs(size.X - cw) < 0.05f && MathF.Abs(size.Y - ch) < 0.05f, $"{shape}: canvas {size}");
        Assert.Equal(new UiRect(0, 0, size.X, size.Y), s.Root.Rect);
    }

    [Fact]
    public void Scaler_matches_the_documented_landscape_case_and_follows_a_resize()
    {
        // The ratios are 480/640 = 0.75 and 640/480 = 1.333, whose geometric mean is exactly 1. A
        // plain average would give 1.042 and fail.
        using var s = new UiScene(480, 640, 0.5f);
        s.Scaler.referenceResolution = new Vector2(640, 480);
        // A 480×640 screen has the 4/3 shape that selects the tablet reference; a zero size keeps
        // the reference set above in use.
        s.Scaler.tabletReferenceResolution = Vector2.Zero;
        Assert.Equal(1f, s.Canvas.ScaleFactor, 4);

        var corner = s.Box("Corner", Vector2.Zero, new Vector2(100, 100), anchor: AnchorPreset.TopRight);
        Assert.Equal(new UiRect(380, 540, 100, 100), corner.Rect);
        // No tick follows, so the scale must notice the new size when read: ratios 1.5 and 2.667
        // multiply to 4, whose root is 2.
        s.World.App.ScreenWidth = 960; s.World.App.ScreenHeight = 1280; // the window grew
        Assert.Equal(2f, s.Canvas.ScaleFactor, 4);
        Assert.Equal(new UiRect(380, 540, 100, 100), corner.Rect); // same canvas units
        Assert.Equal(new Vector2(860, 1180), s.Canvas.CanvasToScreen(corner.CanvasCenter));
    }

    /// <summary>
    /// Size is the anchor span plus the size delta, and the pivot sits at the anchored position
    /// from the anchors. Top bar: width 1000 - 40 = 960, pivot at (500, 790) on its top edge, so x
    /// = 500 - 480 = 20 and y = 790 - 150 = 640.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> AnchorCases => new()
    {
        // name, anchorMin, anchorMax, pivot, anchored position, size delta, rect in a 1000×800 parent at (0,0)
        { "centre box", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(10, -20), new(200, 100), new(410, 330, 200, 100) },
        { "top-left corner", new(0, 1), new(0, 1), new(0, 1), new(24, -24), new(120, 120), new(24, 656, 120, 120) },
        { "pivot at the bottom-right", new(0.5f, 0.5f), new(0.5f, 0.5f), new(1, 0), Vector2.Zero, new(100, 50), new(400, 400, 100, 50) },
        { "top bar stretched with margins", new(0, 1), new(1, 1), new(0.5f, 1), new(0, -10), new(-40, 150), new(20, 640, 960, 150) },
        { "fills the parent less a frame", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-100, -60), new(50, 30, 900, 740) },
        { "left half", Vector2.Zero, new(0.5f, 1), new(0, 0.5f), Vector2.Zero, Vector2.Zero, new(0, 0, 500, 800) },
    };

    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void Anchors_pivot_and_offsets_place_the_rectangle(string name, Vector2 min, Vector2 max, Vector2 pivot, Vector2 pos, Vector2 delta, UiRect expected)
    {
        using var s = new UiScene(1000, 800);
        s.Scaler.Enabled = false; // one canvas unit per pixel
        var parent = s.Box("Parent", Vector2.Zero, new Vector2(1000, 800));
        var node = s.Node(name, parent, rt => { rt.AnchorMin = min; rt.AnchorMax = max; rt.Pivot = pivot; rt.AnchoredPosition = pos; rt.SizeDelta = delta; });
        Assert.Equal(expected, node.Rect);
        // Offsets describe the same rectangle from the anchor points.
        var copy = s.Node("copy", parent, rt => { rt.AnchorMin = min; rt.AnchorMax = max; rt.Pivot = pivot; rt.OffsetMin = node.OffsetMin; rt.OffsetMax = node.OffsetMax; });
        // For the top bar the offsets are (20, -160) and (-20, -10), each measured from its own
        // anchor corner.
        Assert.Equal(expected, copy.Rect);
    }

    [Fact]
    public void A_scaled_node_scales_its_children_about_its_pivot_and_layout_is_redone_only_on_change()
    {
        using var s = new UiScene(1080, 1920);
        var panel = s.Box("Panel", Vector2.Zero, new Vector2(400, 200));
        var child = s.Box("Child", new Vector2(100, 0), new Vector2(50, 50), panel);
        Assert.Equal(new Vector2(640, 960), child.CanvasCenter);

        panel.Scale = new Vector2(2, 2);
        // The panel's pivot is at (540, 960), so the child's offset of 100 doubles to 200 and its
        // side of 50 to 100.
        Assert.Equal(new Vector2(740, 960), child.CanvasCenter);
        Assert.Equal(new UiRect(690, 910, 100, 100), child.CanvasRect);

        // Nothing changed: no rectangle is computed again.
        var renderer = new RecordingRenderer();
        s.Ui.Draw(renderer);
        s.Ui.Draw(renderer);
        Assert.Equal(0, s.Ui.Stats.Relayouts);
        panel.AnchoredPosition = new Vector2(10, 0); // the panel and its child move
        s.Ui.Draw(renderer);
        Assert.Equal(2, s.Ui.Stats.Relayouts);
        // The panel's own scale does not multiply its own movement: the child shifts by 10, not
        // 20.
        Assert.Equal(new Vector2(750, 960), child.CanvasCenter);

        // Moved to another parent, a node lays itself out there.
        child.Transform.SetParent(s.Root.Transform, false);
        // Passing false keeps the anchored position (100, 0), now measured from the canvas centre
        // without the doubling: 540 + 100.
        Assert.Equal(new Vector2(640, 960), child.CanvasCenter);
        child.CanvasPosition = new Vector2(100, 200);
        Assert.Equal(new Vector2(-440, -760), child.AnchoredPosition);
    }

    [Fact]
    public void Grid_places_active_children_in_rows_and_fits_its_content()
    {
        using var s = new UiScene(1080, 1920);
        // Stretched across 1080 less 80, the list spans x 40 to 1040; its zero height is left for
        // the grid to fill in.
        var list = s.Node("List", null, rt => { rt.Anchor = AnchorPreset.TopStretch; rt.SizeDelta = new Vector2(-80, 0); });
        var grid = s.Add<GridLayoutGroup>(list, g =>
        {
            g.cellSize = new Vector2(300, 200);
            g.spacing = new Vector2(30, 20);
            g.padding = new UiPadding(10, 10, 40, 40);
            g.constraint = GridConstraint.FixedColumnCount;
            g.constraintCount = 3;
            g.fitHeight = true;
        });
        var cells = Enumerable.Range(0, 7).Select(i => s.Box("Cell" + i, Vector2.Zero, new Vector2(10, 10), list)).ToArray();

        // Row 0: 0 1 2, row 1: 3 4 5, row 2: 6 — from the top-left, inside the padding.
        Assert.Equal(new UiRect(50, 1920 - 40 - 200, 300, 200), cells[0].CanvasRect);
        Assert.Equal(new UiRect(50 + 2 * 330, 1920 - 40 - 200, 300, 200), cells[2].CanvasRect);
        // Index 4 is row 1, column 1: one step of 300 + 30 across and one of 200 + 20 down.
        Assert.Equal(new UiRect(50 + 330, 1920 - 40 - 200 - 220, 300, 200), cells[4].CanvasRect);
        Assert.Equal(3 * 200 + 2 * 20 + 80, list.Rect.Height);

        // A child turned off leaves no hole; the grid shrinks to two rows.
        cells[1].GameObject.SetActive(false);
        Assert.Equal(new UiRect(50 + 330, 1920 - 40 - 200, 300, 200), cells[2].CanvasRect);
        Assert.Equal(2 * 200 + 20 + 80, list.Rect.Height);

        // Started from the lower-right corner instead.
        grid.startCorner = GridCorner.LowerRight;
        // Fitting must be off first, or the grid would set the height again over the 1000 given
        // next.
        grid.fitHeight = false;
        list.SizeDelta = new Vector2(-80, 1000);
        Assert.Equal(1000, list.Rect.Height);
        // The order starts bottom-right; the block itself stays in the upper left (its alignment).
        Assert.Equal(new UiRect(40 + 10 + 2 * 330, 1920 - 40 - 220 - 200, 300, 200), cells[0].CanvasRect);
        Assert.Equal(new UiRect(40 + 10, 1920 - 40 - 200, 300, 200), cells[6].CanvasRect); // the last of six
    }
}
