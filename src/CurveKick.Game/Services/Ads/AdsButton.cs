using CurveKick.Engine.Ui;

namespace CurveKick.Game.Services.Ads;

/// <summary>
/// Greys out a button that asks for a rewarded advert while none is available, and gives it its
/// colour back when one is. Only the colour changes: the button stays pressable (a press without an
/// advert fails at once, as the advert manager answers it).
/// </summary>
public sealed class AdsButton : Component
{
    /// <summary>A label on the button, tinted with it (optional).</summary>
    public Text? textOnButton;
    public Color normalColor = Color.White;
    public Color noAdsColor = new(0.75686276f, 0.7529412f, 0.7529412f, 1f);

    private Image? image;
    private bool subscribed;

    protected override void Start()
    {
        image = GetComponent<Image>();
        AdvertisingManager.OnRewardedAvailable += Tint;
        subscribed = true;
        Tint(AdvertisingManager.Instance?.IsRewardedAvailable ?? false);
    }

    protected override void OnDestroy()
    {
        if (subscribed) AdvertisingManager.OnRewardedAvailable -= Tint;
        subscribed = false;
    }

    private void Tint(bool available)
    {
        var colour = available ? normalColor : noAdsColor;
        if (image != null) image.color = colour;
        if (textOnButton != null) textOnButton.color = colour;
    }
}
