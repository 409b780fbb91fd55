/*
 * Slides a strip of equally wide pages by its anchored X, where page n rests at -n times the page
 * width. Start lays out the pages and builds the dots; Update watches the viewport width and page
 * count and repeats that work when they change. A drag moves the strip directly, then its end
 * picks a page and calls Snap, which jumps or tweens to the resting place. The tween carries this
 * component as its id, so a new drag or snap can kill it before writing the same position.
 */
using System.Numerics;
using CurveKick.Engine.Animation;
using CurveKick.Engine.Tweening;

namespace CurveKick.Engine.Ui;

/// <summary>
/// Pages side by side, one viewport wide, turned by a horizontal swipe: a drag of at least
/// <see cref="swipeDelay"/> canvas units turns one page (not past the first or the last); a shorter
/// one springs back. The pages are the active children of <see cref="content"/>, sized to the
/// viewport. Optional page dots are copies of <see cref="dotPrefab"/> under <see cref="dotParent"/>.
/// </summary>
public sealed class SwipePages : Component, IUiInitializePotentialDragHandler, IUiBeginDragHandler, IUiDragHandler, IUiEndDragHandler
{
    public RectTransform? content;
    /// <summary>The visible window; this node when not set.</summary>
    public RectTransform? viewport;
    public float swipeDelay = 100f;
    public int startPage;
    public float snapDuration = 0.25f;
    public Ease snapEase = Ease.OutCubic;
    /// <summary>Template of one page dot (an image).</summary>
    public GameObject? dotPrefab;
    public RectTransform? dotParent;
    public string? dotSprite;
    public string? dotSelectedSprite;
    public Color dotColor = new(1f, 1f, 1f, 0.45f);
    public Color dotSelectedColor = Color.White;
    [NonSerialized] public readonly UiEvent<int> onPageChanged = new();

    [NonSerialized] private int _page;
    /// <summary>
    /// Width and count used by the last Relayout, compared in Update; -1 marks that no layout has
    /// been done.
    /// </summary>
    [NonSerialized] private float _pageWidth = -1f;
    [NonSerialized] private int _laidCount = -1;
    /// <summary>
    /// Strip and pointer X when the drag began. Each drag event works from these, so rounding does
    /// not build up over many events.
    /// </summary>
    [NonSerialized] private float _dragStartX, _pointerStartX;
    [NonSerialized] private bool _dragging;
    [NonSerialized] private readonly List<Image> _dots = new();

    public int CurrentPage => _page;

    public int PageCount
    {
        // Counted afresh on each read. The test must match the one in Relayout, or page indices
        // and positions would disagree.
        get
        {
            if (content == null) return 0;
            int n = 0;
            var children = content.Transform.Children;
            for (int i = 0; i < children.Count; i++)
                if (children[i].GameObject.ActiveSelf && children[i].GameObject.GetComponent<RectTransform>() != null) n++;
            return n;
        }
    }

    private RectTransform? View => viewport ?? GetComponent<RectTransform>();

    protected internal override void Start()
    {
        // The inner Max keeps the upper bound at 0 when there are no pages, because Math.Clamp
        // throws if the upper bound is below the lower.
        _page = Math.Clamp(startPage, 0, Math.Max(0, PageCount - 1));
        Relayout();
        RebuildDots();
    }

    protected internal override void Update()
    {
        if (View is not { } view || content == null) return;
        int count = PageCount;
        if (view.Rect.Width != _pageWidth || count != _laidCount)
        {
            Relayout();
            // A change of width alone moves the pages but keeps the existing dots.
            if (_dots.Count != count) RebuildDots();
        }
    }

    /// <summary>Turns to <paramref name="page"/>; out-of-range pages are ignored.</summary>
    public void GoToPage(int page, bool animate = true)
    {
        if (page < 0 || page >= PageCount) return;
        // Compared before _page is overwritten. Asking for the current page still snaps the strip
        // into place but raises no event.
        bool changed = page != _page;
        _page = page;
        Snap(animate);
        if (changed) PageChanged();
    }

    /// <summary>
    /// Going past either end does nothing, since GoToPage rejects the index; pages do not wrap
    /// round.
    /// </summary>
    public void NextPage() => GoToPage(_page + 1);
    public void PreviousPage() => GoToPage(_page - 1);

    public void OnInitializePotentialDrag(UiPointerEvent e) { }

    public void OnBeginDrag(UiPointerEvent e)
    {
        if (content == null || View is not { } view) return;
        // Stops a running snap, which would otherwise fight the pointer over the strip's position.
        // The drag then starts from wherever the strip had got to.
        World.Tweens.Kill(this);
        _dragging = true;
        _dragStartX = content.AnchoredPosition.X;
        // Measured in the viewport's space, which stays still while the strip moves.
        _pointerStartX = view.CanvasToLocalPoint(e.Position).X;
    }

    public void OnDrag(UiPointerEvent e)
    {
        if (!_dragging || content == null || View is not { } view) return;
        float x = view.CanvasToLocalPoint(e.Position).X;
        if (float.IsNaN(x)) return;
        float target = _dragStartX + (x - _pointerStartX);
        // The last page's resting X. Three pages of 400 give -800, and the quarter-page overshoot
        // allows -900 to 100.
        float min = -(PageCount - 1) * _pageWidth;
        content.AnchoredPosition = content.AnchoredPosition with { X = Math.Clamp(target, min - _pageWidth * 0.25f, _pageWidth * 0.25f) };
    }

    public void OnEndDrag(UiPointerEvent e)
    {
        if (!_dragging || content == null) return;
        _dragging = false;
        // Distance the strip really moved, after the clamp in OnDrag. With a delay of 100, going
        // from -400 to -520 gives -120 and turns to the next page; -350 would also turn just one.
        float moved = content.AnchoredPosition.X - _dragStartX;
        int page = _page;
        if (moved <= -swipeDelay && page < PageCount - 1) page++;
        else if (moved >= swipeDelay && page > 0) page--;
        bool changed = page != _page;
        _page = page;
        // Needed even when the page is unchanged, as this is what springs a short swipe back.
        Snap(animate: true);
        if (changed) PageChanged();
    }

    private void PageChanged()
    {
        // Dots come first, so listeners find both them and CurrentPage already updated.
        RefreshDots();
        onPageChanged.Invoke(_page);
    }

    private void Snap(bool animate)
    {
        if (content == null) return;
        // Kills the earlier tween even for an instant jump, or it would pull the strip away again.
        World.Tweens.Kill(this);
        float x = -_page * _pageWidth;
        if (!animate || snapDuration <= 0f) content.AnchoredPosition = content.AnchoredPosition with { X = x };
        else content.TweenAnchorPosX(x, snapDuration).SetEase(snapEase).SetId(this).SetUpdate(TweenUpdate.Unscaled);
    }

    private void Relayout()
    {
        if (content == null || View is not { } view) return;
        var size = view.Rect.Size;
        // Stored before the Snap below, which multiplies by it.
        _pageWidth = size.X;
        _laidCount = PageCount;
        // Anchored to the parent's left edge and stretched to its height, with the pivot on the
        // left, so X is the offset of the strip's left side.
        content.AnchorMin = new Vector2(0f, 0f);
        content.AnchorMax = new Vector2(0f, 1f);
        content.Pivot = new Vector2(0f, 0.5f);
        content.SizeDelta = new Vector2(size.X * Math.Max(1, _laidCount), 0f);
        var children = content.Transform.Children;
        int index = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            // Skipped children do not advance index, so no gap is left: active, inactive, active
            // at width 400 land at 0 and 400.
            if (!go.ActiveSelf || go.GetComponent<RectTransform>() is not { } page) continue;
            page.AnchorMin = new Vector2(0f, 0f);
            page.AnchorMax = new Vector2(0f, 1f);
            page.Pivot = new Vector2(0f, 0.5f);
            page.SizeDelta = new Vector2(size.X, 0f);
            page.AnchoredPosition = new Vector2(index * size.X, 0f);
            index++;
        }
        // Pages may have gone since the last layout: page 3 of four becomes page 1 when two
        // remain.
        _page = Math.Clamp(_page, 0, Math.Max(0, _laidCount - 1));
        // During a drag the strip is left to the pointer; OnEndDrag snaps it with the new width.
        if (!_dragging) Snap(animate: false);
    }

    private void RebuildDots()
    {
        // A dot may already have been destroyed elsewhere, so that is checked before its
        // GameObject is used.
        foreach (var d in _dots) if (!d.IsDestroyed) World.Destroy(d.GameObject);
        _dots.Clear();
        if (dotPrefab == null || dotParent == null) return;
        int count = PageCount;
        for (int i = 0; i < count; i++)
        {
            var dot = World.Instantiate(dotPrefab, dotParent.Transform);
            dot.Name = "Dot" + i;
            dot.SetActive(true); // the template usually waits switched off
            if (dot.GetComponent<Image>() is { } image) _dots.Add(image);
        }
        RefreshDots();
    }

    private void RefreshDots()
    {
        for (int i = 0; i < _dots.Count; i++)
        {
            bool on = i == _page;
            var d = _dots[i];
            // Without dotSprite the template's own picture stays and colour alone marks the page;
            // without dotSelectedSprite the selected dot falls back to dotSprite.
            if (dotSprite != null) d.sprite = on ? dotSelectedSprite ?? dotSprite : dotSprite;
            d.color = on ? dotSelectedColor : dotColor;
        }
    }
}
