using System.Numerics;

namespace CurveKick.Engine.Ui;

/// <summary>Keys the interface reacts to (the host maps its keyboard onto them).</summary>
public enum UiKey { Backspace, Delete, Enter, Escape, Tab }

/// <summary>What the last drawn frame cost the interface (for the bench and the debug overlay).</summary>
public sealed class UiStats
{
    /// <summary>Node rectangles computed again.</summary>
    public int Relayouts;
    /// <summary>Texts whose glyphs were laid out again.</summary>
    public int TextLayouts;
    public int Quads;
    public int ClipChanges;
    public int Canvases;

    internal void Reset() { Relayouts = 0; TextLayouts = 0; Quads = 0; ClipChanges = 0; Canvases = 0; }
}

/// <summary>
/// The interface of one world: its canvases (drawn in ascending sort order, asked for pointers in
/// descending order), the sprite table, the translations, the font metrics, and the inputs that
/// do not go through the pointer dispatcher — hover, the mouse wheel, typed text and keys.
/// </summary>
public sealed class UiSystem
{
    private static readonly WorldLocal<UiSystem> systems = new(static w => new UiSystem(w));

    private readonly List<Canvas> _canvases = new();
    private readonly UiPainter _painter = new();
    private UiSprites? _sprites;
    private Localization? _localization;
    private ITextMeasurer _measurer = SimpleTextMeasurer.Instance;
    private IUiHoverHandler? _hovered;

    private UiSystem(World world) { World = world; }

    /// <summary>The interface of <paramref name="world"/> (made on first use).</summary>
    public static UiSystem For(World world) => systems.Of(world)!;

    public World World { get; }

    /// <summary>Live canvases, in draw order.</summary>
    public IReadOnlyList<Canvas> Canvases { get { SortCanvases(); return _canvases; } }

    public UiStats Stats { get; } = new();

    public UiSprites Sprites
    {
        get => _sprites ??= UiSprites.Load(World.Resources.ContentRoot, World.Log);
        set => _sprites = value;
    }

    public Localization Localization
    {
        get => _localization ??= new Localization(World.Resources.ContentRoot, World.Log);
        set => _localization = value;
    }

    /// <summary>Metrics of the font texts are laid out in; the desktop sets its loaded font's.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => _measurer;
        set => _measurer = value ?? SimpleTextMeasurer.Instance;
    }

    /// <summary>The input field that takes typed text, if any.</summary>
    public InputField? Focused { get; internal set; }

    /// <summary>The drop-down whose list is open, if any (it closes before anything else hears Escape).</summary>
    internal Dropdown? OpenDropdown { get; set; }

    /// <summary>Escape (or the system's back) reached the interface with nothing open to close.</summary>
    public event Action? BackPressed;

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal static void CountRelayout(RectTransform rt)
    {
        systems.Of(rt.World)!.Stats.Relayouts++;
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, in place, and the list is short and nearly always sorted.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].sortingOrder > c.sortingOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }

    /// <summary>Draws every canvas into <paramref name="renderer"/> and counts the frame's work in <see cref="Stats"/>.</summary>
    public void Draw(IUiRenderer renderer)
    {
        SortCanvases();
        Stats.Reset();
        _painter.QuadCount = 0;
        _painter.ClipChanges = 0;
        _painter.Begin(renderer, World.App.ScreenWidth, World.App.ScreenHeight);
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            c.Draw(_painter, this);
            Stats.Canvases++;
        }
        _painter.End();
        Stats.Quads = _painter.QuadCount;
        Stats.ClipChanges = _painter.ClipChanges;
    }

    /// <summary>Lays out every canvas without drawing (headless runs keep rectangles current for automation).</summary>
    public void Layout()
    {
        for (int i = 0; i < _canvases.Count; i++)
            if (_canvases[i].IsActiveAndEnabled) _canvases[i].LayoutTree();
    }

    /// <summary>The top-most raycast target under a screen point (game pixels, y up) over all canvases.</summary>
    public Graphic? RaycastScreen(Vector2 screen, out Canvas? canvas)
    {
        SortCanvases();
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            var hit = c.Raycast(c.ScreenToCanvas(screen));
            if (hit != null) { canvas = c; return hit; }
        }
        canvas = null;
        return null;
    }

    /// <summary>
    /// Where the mouse is (game pixels), or null when it is off the picture: buttons under it show
    /// their hover tint. Nothing hovers while the pointer dispatcher is switched off.
    /// </summary>
    public void PointerHover(Vector2? screen)
    {
        IUiHoverHandler? now = null;
        if (screen is { } p && World.Input.Enabled)
        {
            var hit = RaycastScreen(p, out _);
            if (hit != null) now = Canvas.Bubble<IUiHoverHandler>(hit.GameObject);
        }
        if (ReferenceEquals(now, _hovered)) return;
        var before = _hovered;
        _hovered = now;
        if (before is Component bc && !bc.IsDestroyed) before.OnHover(false);
        now?.OnHover(true);
    }

    /// <summary>The mouse wheel turned over a screen point; true when the interface took it.</summary>
    public bool Scroll(Vector2 screen, float notches)
    {
        if (!World.Input.Enabled || notches == 0f) return false;
        SortCanvases();
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var c = _canvases[i];
            if (c.IsActiveAndEnabled && c.Scroll(screen, notches)) return true;
        }
        return false;
    }

    /// <summary>A typed character for the focused input field.</summary>
    public void TypeCharacter(int codepoint)
    {
        if (Focused is { } field && !field.IsDestroyed) field.Type(codepoint);
    }

    /// <summary>A key press: the focused field takes editing keys; Escape closes an open list, else raises <see cref="BackPressed"/>.</summary>
    public bool PressKey(UiKey key)
    {
        if (Focused is { } field && !field.IsDestroyed && field.IsActiveAndEnabled && field.Key(key)) return true;
        if (key != UiKey.Escape) return false;
        if (OpenDropdown is { } list && !list.IsDestroyed) { list.Hide(); return true; }
        if (BackPressed == null) return false;
        BackPressed();
        return true;
    }

    /// <summary>
    /// The node at a path of names, e.g. "Menu/Buttons/Shop", searched from every canvas's root
    /// (the first name may be the canvas's own). Null when nothing active matches.
    /// </summary>
    public RectTransform? Find(string path)
    {
        SortCanvases();
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            var root = c.Transform;
            Transform? t = root.Find(path);
            if (t == null)
            {
                int slash = path.IndexOf('/');
                var first = slash < 0 ? path : path[..slash];
                if (first == root.GameObject.Name) t = slash < 0 ? root : root.Find(path[(slash + 1)..]);
            }
            if (t != null && t.GameObject.ActiveInHierarchy && t.GameObject.GetComponent<RectTransform>() is { } rt) return rt;
        }
        return null;
    }

    /// <summary>The screen point (game pixels, y up) at the centre of a node, for pressing it as a player would.</summary>
    public static Vector2 ScreenPointOf(RectTransform rt)
    {
        var canvas = rt.RootCanvas;
        var center = rt.CanvasCenter;
        return canvas != null ? canvas.CanvasToScreen(center) : center;
    }
}
