/*
 * Holds the text of a one-line box and edits it only at its end. Focus lives in the UiSystem of
 * the box's World, not in the box, so focusing one box ends the edit of the one focused before.
 * Type and Key turn input into a new value for the Text setter, which redraws and then raises
 * onValueChanged. EndEdit gives up focus and raises onEndEdit with the text as it stands.
 */
using System.Globalization;
using System.Text;

namespace CurveKick.Engine.Ui;

public enum InputContentType { Standard, IntegerNumber, DecimalNumber }

/// <summary>
/// A one-line text box (the debug screen's numbers): a tap focuses it, typed characters go in,
/// Backspace takes the last one out, Enter (or a press elsewhere) ends the edit.
/// </summary>
public sealed class InputField : Selectable, IUiPointerClickHandler
{
    private string _text = "";

    public Text? textComponent;
    /// <summary>Shown while the box is empty (a hint).</summary>
    public Graphic? placeholder;
    public InputContentType contentType = InputContentType.Standard;
    /// <summary>Longest text in characters; 0 for no limit.</summary>
    public int characterLimit;
    [NonSerialized] public readonly UiEvent<string> onValueChanged = new();
    [NonSerialized] public readonly UiEvent<string> onEndEdit = new();

    public string Text
    {
        get => _text;
        set
        {
            // Null is stored as empty text. An equal value returns before the event, so a handler
            // that writes the same text back does not loop.
            value ??= "";
            if (value == _text) return;
            _text = value;
            Refresh();
            onValueChanged.Invoke(_text);
        }
    }

    public bool IsFocused => UiSystem.For(World).Focused == this;

    /// <summary>The text as a whole number, or <paramref name="fallback"/> when it is not one.</summary>
    public int IntValue(int fallback = 0) =>
        int.TryParse(_text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    protected internal override void Awake()
    {
        base.Awake();
        Refresh();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // A box disabled in mid-edit must give up focus, or UiSystem would keep pointing at it.
        if (IsFocused) EndEdit();
    }

    public void OnPointerClick(UiPointerEvent e)
    {
        if (IsInteractable()) Focus();
    }

    public void Focus()
    {
        var ui = UiSystem.For(World);
        if (ui.Focused == this) return;
        ui.Focused?.EndEdit();
        ui.Focused = this;
        _blink = 0f;
        Refresh();
    }

    /// <summary>Ends typing: the caret goes and <see cref="onEndEdit"/> hears the text.</summary>
    public void EndEdit()
    {
        var ui = UiSystem.For(World);
        if (ui.Focused != this) return;
        // Cleared first because Refresh reads IsFocused to hide the caret, and so that a handler
        // of onEndEdit calling EndEdit again returns at once.
        ui.Focused = null;
        Refresh();
        onEndEdit.Invoke(_text);
    }

    [NonSerialized] private float _blink;

    protected internal override void Update()
    {
        if (textComponent == null || !IsFocused) return;
        _blink += Time.UnscaledDeltaTime;
        // The caret shows for the first 0.55 of each second: at 2.7 the remainder is 0.7, so it is
        // hidden. Setting _blink to 0 restarts the visible part.
        textComponent.ShowCaret = _blink % 1f < 0.55f;
    }

    /// <summary>
    /// Filters and the length limit apply only here; text set through the property bypasses them.
    /// </summary>
    internal void Type(int codepoint)
    {
        if (!IsInteractable() || codepoint < 0x20 || codepoint == 0x7F) return;
        if (!Accepts(codepoint)) return;
        if (characterLimit > 0 && _text.Length >= characterLimit) return;
        _blink = 0f;
        Text = _text + char.ConvertFromUtf32(codepoint);
    }

    internal bool Key(UiKey key)
    {
        switch (key)
        {
            case UiKey.Backspace:
                if (_text.Length > 0)
                {
                    int cut = _text.Length - 1;
                    // A character outside the basic plane takes two chars, so both go: with "a"
                    // plus an emoji, cut falls from 2 to 1.
                    if (cut > 0 && char.IsLowSurrogate(_text[cut]) && char.IsHighSurrogate(_text[cut - 1])) cut--;
                    _blink = 0f;
                    Text = _text[..cut];
                }
                return true;
            case UiKey.Enter:
            // Escape keeps the typed text, just as Enter does.
            case UiKey.Escape:
            case UiKey.Tab:
                EndEdit();
                return true;
            default:
                return false;
        }
    }

    private bool Accepts(int cp)
    {
        switch (contentType)
        {
            case InputContentType.IntegerNumber:
                // A lone "-" is accepted while typing; IntValue then gives its fallback.
                return cp is >= '0' and <= '9' || (cp == '-' && _text.Length == 0);
            case InputContentType.DecimalNumber:
                return cp is >= '0' and <= '9' || (cp == '-' && _text.Length == 0) || (cp == '.' && !_text.Contains('.'));
            default:
                return !Rune.IsControl(new Rune(cp));
        }
    }

    private void Refresh()
    {
        if (textComponent != null)
        {
            textComponent.text = _text;
            textComponent.ShowCaret = IsFocused;
        }
        if (placeholder != null) placeholder.Enabled = _text.Length == 0 && !IsFocused;
    }
}
