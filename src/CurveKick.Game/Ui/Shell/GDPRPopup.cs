using CurveKick.Engine.Ui;
using CurveKick.Game.Platform;
using CurveKick.Game.Services.Analytics;
using static CurveKick.Game.Services.Analytics.AnalyticsKeys;

namespace CurveKick.Game.Ui.Shell;

/// <summary>
/// The data-protection consent: links to the privacy policy and the terms, a box to tick, and OK,
/// which can be pressed only while the box is ticked and records the consent.
/// </summary>
public sealed class GDPRPopup : BasePopup
{
    /// <summary>The consent popup opened (true) or is gone (false).</summary>
    public static event Action<bool>? OnGDPRPopupActiveStateChanged { add => onStateChanged.Add(value); remove => onStateChanged.Remove(value); }
    private static readonly WorldEvent<Action<bool>> onStateChanged = new();

    public Button? privacyLink;
    public Button? termOfUseLink;
    public string? acceptSprite;
    public string? unAcceptSprite;
    public Image? iAcceptButtonImage;
    public Button? iAcceptButton;
    public Text? okButtonText;
    public string? okActiveSprite;
    public string? okDisableSprite;
    public Image? okButtonImage;
    public Button? okButton;

    [NonSerialized] private bool isActive;
    [NonSerialized] private Color color = Color.White;

    /// <summary>The box is ticked.</summary>
    public bool IsAccepted => isActive;

    protected override void Awake()
    {
        base.Awake();
        if (okButtonText != null) color = okButtonText.color;
        if (okButton != null) okButton.Interactable = false;
        ShowTicked(false);
        onStateChanged.In(World)?.Invoke(true);
        var links = LinkSettings.For(World);
        privacyLink?.onClick.AddListener(() => World.App.OpenUrl(links.PrivacyUrl));
        termOfUseLink?.onClick.AddListener(() => World.App.OpenUrl(links.TermsUrl));
        iAcceptButton?.onClick.AddListener(() =>
        {
            AnalyticsManager.LogEvent(EventName.GDPR_POPUP_ACCEPT, null, false, true);
            isActive = !isActive;
            ShowTicked(isActive);
        });
        okButton?.onClick.AddListener(() =>
        {
            if (!isActive) return;
            AnalyticsManager.LogEvent(EventName.GDPR_POPUP_OK, null, false, true);
            Settings.Store.SetInt(PopupManager.GDPR_ACCEPT, 1);
            // From now on adverts may be chosen for the player.
            Services.Ads.AdvertisingManager.Instance?.SetConsent(true);
            Hide();
        });
    }

    protected override void OnDestroy()
    {
        onStateChanged.In(World)?.Invoke(false);
        base.OnDestroy();
    }

    private void ShowTicked(bool ticked)
    {
        if (iAcceptButtonImage != null) iAcceptButtonImage.sprite = ticked ? acceptSprite : unAcceptSprite;
        if (okButtonImage != null) okButtonImage.sprite = ticked ? okActiveSprite : okDisableSprite;
        if (okButton != null) okButton.Interactable = ticked;
        if (okButtonText != null) okButtonText.color = color.WithAlpha(ticked ? 1f : 0.4f);
    }
}
