/*
 * Builds the popup list anew in Show and destroys it in Hide, so between openings only the options
 * and the chosen index remain. A click toggles the two; a tap on an item runs Choose, which closes
 * the list and assigns Value, where the index is clamped, the caption refreshed and onValueChanged
 * raised. The overlay hangs under the root canvas rather than this node, so OnDisable has to take
 * it down itself. UiSystem.OpenDropdown holds the open drop-down, and Show hides another one found
 * there before building its own.
 */
using System.Numerics;

namespace CurveKick.Engine.Ui;

/// <summary>
/// A choice from a list (the debug screen's popup types): a tap opens the list on top of everything,
/// with a see-through blocker behind it so nothing else takes the pointer; picking an item sets
/// <see cref="Value"/>, a tap beside the list (or Escape) closes it unchanged.
/// </summary>
public sealed class Dropdown : Selectable, IUiPointerClickHandler
{
    private int _value;

    /// <summary>The items' texts (term keys when <see cref="localizeOptions"/>).</summary>
    public List<string> options = new();
    public bool localizeOptions;
    /// <summary>Shows the chosen item.</summary>
    public Text? captionText;
    public float itemHeight = 88f;
    public int maxVisibleItems = 6;
    public float itemFontSize = 40f;
    public string? listSprite;
    public Color listColor = new(0.13f, 0.16f, 0.22f, 0.98f);
    /// <summary>
    /// Alpha 0 leaves unselected rows undrawn, yet they still take taps because hits ignore alpha.
    /// </summary>
    public Color itemColor = new(1f, 1f, 1f, 0f);
    public Color selectedItemColor = new(0.31f, 0.63f, 0.98f, 0.55f);
    public Color itemTextColor = Color.White;
    [NonSerialized] public readonly UiEvent<int> onValueChanged = new();

    [NonSerialized] private RectTransform? _overlay;

    /// <summary>
    /// Clamped to the list, or 0 when it is empty: with 3 options, 7 becomes 2. Assigning the
    /// current index only redraws the caption; listeners run after the index and caption are
    /// updated.
    /// </summary>
    public int Value
    {
        get => _value;
        set
        {
            int v = options.Count == 0 ? 0 : Math.Clamp(value, 0, options.Count - 1);
            if (v == _value) { RefreshCaption(); return; }
            _value = v;
            RefreshCaption();
            onValueChanged.Invoke(v);
        }
    }

    public bool IsExpanded => _overlay != null && !_overlay.IsDestroyed;

    /// <summary>
    /// Copies the items and keeps the chosen index, not the chosen text. An index past the new end
    /// is clamped without raising onValueChanged.
    /// </summary>
    public void SetOptions(IEnumerable<string> items)
    {
        options = items.ToList();
        _value = options.Count == 0 ? 0 : Math.Clamp(_value, 0, options.Count - 1);
        RefreshCaption();
    }

    protected internal override void Awake()
    {
        base.Awake();
        RefreshCaption();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    public void OnPointerClick(UiPointerEvent e)
    {
        if (!IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    private string Label(int i)
    {
        var s = options[i];
        return localizeOptions ? UiSystem.For(World).Localization.Get(s) : s;
    }

    private void RefreshCaption()
    {
        if (captionText == null) return;
        // Label does any term lookup itself, so the caption gets finished text and no term of its
        // own.
        captionText.term = null;
        captionText.text = options.Count == 0 ? "" : Label(Math.Clamp(_value, 0, options.Count - 1));
    }

    /// <summary>Opens the list under (or, without room, above) the drop-down.</summary>
    public void Show()
    {
        if (IsExpanded || options.Count == 0) return;
        var self = GetComponent<RectTransform>();
        var canvas = self?.RootCanvas;
        if (self == null || canvas == null) return;
        var root = canvas.RectTransform;
        var ui = UiSystem.For(World);
        if (ui.OpenDropdown is { } other && other != this) other.Hide();

        _overlay = UiNodes.Create(root, "DropdownList");
        var blocker = _overlay.GameObject.AddComponent<Image>();
        blocker.color = Color.Clear;
        var close = _overlay.GameObject.AddComponent<Button>();
        close.onClick.AddListener(Hide);

        var box = self.CanvasRect;
        // The early return for an empty list matters here: Math.Clamp throws when its maximum is
        // below its minimum.
        int visible = Math.Clamp(maxVisibleItems, 1, options.Count);
        float height = visible * itemHeight;
        var canvasSize = root.Rect.Size;
        float top = box.Y; // below the drop-down
        // With y up, top is the panel's upper edge. Six rows of 88 need 528 units: a box spanning
        // y 300 to 400 would put the list's bottom at -228, so top becomes 928 if the canvas is
        // that tall.
        if (top - height < 0f && box.YMax + height <= canvasSize.Y) top = box.YMax + height; // above it
        // With room on neither side, the list is raised until its bottom edge rests on the
        // canvas's bottom, even if it then covers the drop-down.
        top = MathF.Max(top, height);

        var panel = UiNodes.Create(_overlay, "Panel", AnchorPreset.BottomLeft);
        panel.Pivot = new Vector2(0f, 1f);
        panel.AnchoredPosition = new Vector2(box.X, top);
        panel.SizeDelta = new Vector2(box.Width, height);
        var back = panel.GameObject.AddComponent<Image>();
        back.sprite = listSprite;
        back.imageType = ImageType.Sliced;
        back.color = listColor;
        panel.GameObject.AddComponent<RectMask>();
        var scroll = panel.GameObject.AddComponent<ScrollRect>();

        var content = UiNodes.Create(panel, "Content", AnchorPreset.TopStretch);
        content.SizeDelta = new Vector2(0f, options.Count * itemHeight);
        scroll.content = content;

        for (int i = 0; i < options.Count; i++)
        {
            var item = UiNodes.Create(content, "Item" + i, AnchorPreset.TopStretch);
            item.SizeDelta = new Vector2(0f, itemHeight);
            // Rows run down from the content's top, hence the minus: row 2 sits at -176 with
            // 88-unit rows.
            item.AnchoredPosition = new Vector2(0f, -i * itemHeight);
            var image = item.GameObject.AddComponent<Image>();
            image.color = i == _value ? selectedItemColor : itemColor;
            var button = item.GameObject.AddComponent<Button>();
            button.highlightedColor = new Color(1.4f, 1.4f, 1.4f);
            // The lambda needs its own copy, since a for loop's variable is shared and would equal
            // options.Count by the time of a tap.
            int index = i;
            button.onClick.AddListener(() => Choose(index));
            var label = UiNodes.Create(item, "Label");
            label.SizeDelta = new Vector2(-48f, 0f);
            var text = label.GameObject.AddComponent<Text>();
            text.text = Label(i);
            text.fontSize = itemFontSize;
            text.alignment = TextAlign.MiddleLeft;
            text.wrap = false;
            text.color = itemTextColor;
            UiNodes.Show(label);
            UiNodes.Show(item);
        }
        // Shown from the inside out, the overlay last, once everything under it is built.
        UiNodes.Show(content);
        UiNodes.Show(panel);
        UiNodes.Show(_overlay);
        // Opened lists start at the chosen item.
        if (options.Count > visible) scroll.NormalizedPosition = new Vector2(0f, Math.Clamp(_value / (float)(options.Count - visible), 0f, 1f));
        ui.OpenDropdown = this;
    }

    private void Choose(int index)
    {
        // Closing first means listeners of onValueChanged already see IsExpanded as false.
        Hide();
        Value = index;
    }

    /// <summary>
    /// Does nothing when the list is already closed. The shared slot is cleared only if it still
    /// names this drop-down, and an overlay already destroyed elsewhere is just forgotten.
    /// </summary>
    public void Hide()
    {
        var ui = UiSystem.For(World);
        if (ui.OpenDropdown == this) ui.OpenDropdown = null;
        if (_overlay == null) return;
        if (!_overlay.IsDestroyed) World.Destroy(_overlay.GameObject);
        _overlay = null;
    }
}
