using CurveKick.Engine;
using CurveKick.Engine.Ui;

namespace CurveKick.Desktop.Platform.Adverts;

using Text = CurveKick.Engine.Ui.Text;

/// <summary>
/// The house banner (content "ui/adverts/banner"): a strip along the bottom of the picture showing
/// the network's banner creative, there while the network displays the banner. The strip takes the
/// presses that land on it, as a banner does, so none of them aims a shot.
/// </summary>
internal sealed class HouseBannerStrip : Component
{
    public const string TEMPLATE = "ui/adverts/banner";

    public Image? strip;
    public Image? icon;
    public Text? title;
    public Text? tagline;
    public Image? action;
    public Text? actionLabel;

    private HouseCreative? _shown;

    /// <summary>Shows <paramref name="creative"/>; nothing happens while it stays the same.</summary>
    public void Show(HouseCreative creative)
    {
        if (ReferenceEquals(creative, _shown)) return;
        _shown = creative;
        if (strip != null) strip.color = HouseCreative.Colour(creative.bottom, strip.color);
        if (icon != null && creative.icon.Length > 0) icon.sprite = creative.icon;
        if (title != null) title.text = creative.title;
        if (tagline != null) { tagline.text = creative.tagline; tagline.color = HouseCreative.Colour(creative.accent, tagline.color); }
        if (action != null) action.color = HouseCreative.Colour(creative.accent, action.color);
        if (actionLabel != null) actionLabel.text = creative.action;
    }

}
