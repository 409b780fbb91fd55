/*
 * Shows a timed offer with its prices, bonus coins and countdown, and leads to the store's
 * purchase or to closing. Awake hooks up the store events and buttons, then Start settles the end
 * of the offer and either shows the prices at once or turns a spinner until a store event calls
 * ShowPrices. Update drives the countdown through Tick and animates the spinner while waiting is
 * set. OnDestroy takes the handlers off the two static events again.
 */
using CurveKick.Engine.Ui;
using CurveKick.Game.Platform;
using CurveKick.Game.Profile;
using CurveKick.Game.Services.Analytics;
using CurveKick.Game.Services.Purchases;
using CurveKick.Game.Shop;
using CurveKick.Game.Ui.Shell;
using static CurveKick.Game.Services.Analytics.AnalyticsKeys;

namespace CurveKick.Game.Ui.Shop;

/// <summary>
/// The no-adverts offer for a day: the regular and the offer's price (a spinner until the store
/// has started), the bonus coins and the time left. Buying starts the store's purchase of the offer
/// (its coins come with it); skipping closes the popup.
/// </summary>
public sealed class OfferPopup : ShopPopup
{
    public float delayToNext = 1.6f;
    public float delayToFade = 0.8f;
    public float fadeAmount = 0.7f;
    public Button? nextButton;
    public Text? nextText;
    public Button? rewardButton;
    public Button? offerButton;
    public GameObject? priceGroup;
    public GameObject? waitGroup;
    public Text? oldPrice;
    public Text? newPrice;
    public Text? timeToEndText;
    public Text? coinAmountText;
    public Image? animCircle;
    /// <summary>Bonus coins of the offer.</summary>
    public int coinAmount = 1000;
    /// <summary>Degrees the waiting spinner turns a frame.</summary>
    public int rotationSpeed = 6;

    [NonSerialized] private DateTimeOffset endOfferTime;
    [NonSerialized] private TimeSpan currentOfferTime;
    [NonSerialized] private float tick;
    [NonSerialized] private bool waiting;
    [NonSerialized] private float spin;
    /// <summary>
    /// One delegate serves both store events, so OnDestroy removes exactly what Awake added.
    /// </summary>
    [NonSerialized] private readonly Action initialized;

    public OfferPopup() { initialized = ShowPrices; }

    public TimeSpan TimeLeft => currentOfferTime;
    public DateTimeOffset EndOfferTime => endOfferTime;

    protected override void Awake()
    {
        base.Awake();
        nextButton?.GameObject.SetActive(false);
        IAPManager.OnPurchasingInitialize += initialized;
        ShopStore.OnStandInInitialized += initialized;
        nextButton?.onClick.AddListener(Skip);
        rewardButton?.onClick.AddListener(Buy);
        offerButton?.onClick.AddListener(Buy);
    }

    protected override void Start()
    {
        var stats = StatisticsManager.Instance;
        endOfferTime = OfferClock.EndFor(stats.EndOfferTime, GameClock.Now, out bool isNew);
        // Written back only when EndFor reports a new end, so reopening the popup does not
        // overwrite a deadline already stored.
        if (isNew) stats.EndOfferTime = OfferClock.Format(endOfferTime);
        currentOfferTime = endOfferTime - GameClock.Now;
        // Tick both takes off a second and writes the label, so the label is filled before the
        // first second has passed.
        Tick();
        coinAmountText?.SetNumber(coinAmount);
        stats.CoinsForOffer = coinAmount;
        RevealLater(nextButton, nextText, delayToNext, fadeAmount, delayToFade);
        // The store may have started before this popup existed; its event would then not come
        // again for this popup, so the state is checked here too.
        if (ShopStore.IsInitialized) ShowPrices();
        else
        {
            priceGroup?.SetActive(false);
            waitGroup?.SetActive(true);
            waiting = true;
        }
        AnalyticsManager.LogEvent(EventName.OFFER_NOADS_SHOW, new[] { new CustomParameter(ParameterName.PLACEMENT, stats.OfferPopupPlacement) }, false, true);
    }

    private void ShowPrices()
    {
        if (IsDestroyed) return;
        waiting = false;
        priceGroup?.SetActive(true);
        waitGroup?.SetActive(false);
        if (oldPrice != null) oldPrice.text = ShopStore.RegularPrice;
        if (newPrice != null) newPrice.text = ShopStore.OfferPrice;
    }

    protected override void Update()
    {
        // Once a second of the game's time, the clock shows one second less.
        tick += World.Time.DeltaTime;
        // A loop, because one long frame can cover several seconds: 2.5 collected seconds give two
        // ticks and leave 0.5 for later frames.
        while (tick >= 1f) { tick -= 1f; Tick(); }
        if (waiting && animCircle != null)
        {
            // One cycle is 720 degrees, 120 frames at 6 a frame. The arc shrinks from 0.75 at spin
            // 0 to 0.15 at 360, then grows again; at 540 it is 0.45 and the origin is 6 % 4 = 2.
            spin = (spin + rotationSpeed) % 720f;
            animCircle.fillOrigin = (int)(spin / 90f) % 4;
            animCircle.fillAmount = 0.15f + 0.6f * MathF.Abs(spin / 360f - 1f);
        }
    }

    private void Tick()
    {
        currentOfferTime -= TimeSpan.FromSeconds(1);
        if (timeToEndText != null) timeToEndText.text = OfferClock.Show(currentOfferTime);
    }

    private void Skip()
    {
        Hide();
        AnalyticsManager.LogEvent(EventName.OFFER_NOADS_SKIP, new[] { new CustomParameter(ParameterName.PLACEMENT, StatisticsManager.Instance.OfferPopupPlacement) }, false, true);
    }

    private void Buy()
    {
        // Offline the tap does nothing and the popup stays up.
        if (!World.App.InternetReachable) return;
        ShopStore.BuyOffer(World);
        AnalyticsManager.LogEvent(EventName.OFFER_NOADS_DONE, new[] { new CustomParameter(ParameterName.PLACEMENT, StatisticsManager.Instance.OfferPopupPlacement) }, false, true);
        Hide();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        IAPManager.OnPurchasingInitialize -= initialized;
        ShopStore.OnStandInInitialized -= initialized;
    }
}
