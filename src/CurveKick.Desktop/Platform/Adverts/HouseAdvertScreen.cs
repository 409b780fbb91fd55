using CurveKick.Engine;
using CurveKick.Engine.Ui;

namespace CurveKick.Desktop.Platform.Adverts;

using Text = CurveKick.Engine.Ui.Text;

/// <summary>
/// The full-screen house advert (content "ui/adverts/advert"): the advertised game in its colours,
/// the countdown ("Reward in 4" for a rewarded advert, "Close in 2" for an interstitial until it may
/// be closed), the bar of how far it has played, the close button (always there on a rewarded
/// advert, where it gives up the reward; on an interstitial once it may be closed) and the "reward
/// earned" card. It follows the advert it shows every frame without allocating.
/// </summary>
internal sealed class HouseAdvertScreen : Component
{
    public const string TEMPLATE = "ui/adverts/advert";

    public Image? backdrop;
    public Image? shade;
    public Image? glow;
    public Image? icon;
    public Text? title;
    public Text? tagline;
    public Button? action;
    public Text? actionLabel;
    public Text? countdown;
    public GameObject? countdownPill;
    public Image? played;
    public Button? close;
    public Text? closeHint;
    public GameObject? earned;
    public Text? choice;

    private HouseAdNetwork? _network;
    private HouseAdvert? _advert;

    /// <summary>The advert shown.</summary>
    public HouseAdvert? Advert => _advert;

    /// <summary>Shows <paramref name="advert"/> of <paramref name="network"/>; the close button answers the network.</summary>
    public void Show(HouseAdNetwork network, HouseAdvert advert)
    {
        _network = network;
        _advert = advert;
        var c = advert.Creative;
        if (backdrop != null) backdrop.color = HouseCreative.Colour(c.top, backdrop.color);
        if (shade != null) shade.color = HouseCreative.Colour(c.bottom, shade.color);
        if (glow != null) glow.color = HouseCreative.Colour(c.accent, glow.color).WithAlpha(0.55f);
        if (icon != null && c.icon.Length > 0) icon.sprite = c.icon;
        if (title != null) title.text = c.title;
        if (tagline != null) { tagline.text = c.tagline; tagline.color = HouseCreative.Colour(c.accent, tagline.color); }
        if (actionLabel != null) actionLabel.text = c.action;
        if (action?.targetGraphic is Image face) face.color = HouseCreative.Colour(c.accent, face.color);
        else if (action?.GetComponent<Image>() is { } buttonFace) buttonFace.color = HouseCreative.Colour(c.accent, buttonFace.color);
        if (countdown != null) countdown.term = advert.Kind == HouseAdKind.Rewarded ? "Reward in {0}" : "Close in {0}";
        if (choice != null) choice.term = advert.Personalised ? "Chosen for you" : "Not personalised";
        close?.onClick.AddListener(Close);
        action?.onClick.AddListener(Clicked);
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var ad = _advert;
        if (ad == null) return;
        bool rewarded = ad.Kind == HouseAdKind.Rewarded;
        // Rewarded: counts down to the reward. Interstitial: counts down to the moment it may be closed.
        int left = rewarded ? ad.Countdown : (int)MathF.Ceiling(Math.Max(0f, ad.CloseAfter - ad.Elapsed) - 1e-4f);
        countdown?.SetNumber(left);
        countdownPill?.SetActive(rewarded ? !ad.RewardEarned : !ad.CanClose);
        if (played != null) played.fillAmount = ad.Progress;
        close?.GameObject.SetActive(ad.CanClose);
        closeHint?.GameObject.SetActive(rewarded && !ad.RewardEarned);
        earned?.SetActive(ad.RewardEarned);
    }

    private void Close() => _network?.Close();

    private void Clicked()
    {
        if (_advert != null) World.Log.Info($"House adverts: '{_advert.Creative.id}' tapped ({_advert.Creative.title}); our own game, nothing is opened.");
    }

}
