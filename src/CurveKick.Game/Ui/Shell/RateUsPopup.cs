/*
 * Turns taps on the stars into a rating, held in currentRate, that starts at 0 and can change
 * until the popup hides. Awake wires the buttons; a star only updates the choice and redraws,
 * while Rate, Later and Back close the popup. Both ways out log the same event, with the chosen
 * rating or with 0.
 */
using CurveKick.Engine.Ui;
using CurveKick.Game.Services.Analytics;
using static CurveKick.Game.Services.Analytics.AnalyticsKeys;

namespace CurveKick.Game.Ui.Shell;

/// <summary>The rating prompt: five stars, "rate" (4 or 5 stars open the store page) and "later".</summary>
public sealed class RateUsPopup : BasePopup
{
    public Button? laterButton;
    public Button? rateButton;
    public List<Button> starsButton = new();
    public List<Image> starsImage = new();
    public string? fullStarSprite;
    public string? unfullStarSprite;
    /// <summary>A looping effect behind the stars.</summary>
    public GameObject? rateUsIdleEffect;
    public Transform? idleEffectTransform;

    [NonSerialized] private int currentRate;

    public int CurrentRate => currentRate;

    protected override void Awake()
    {
        base.Awake();
        for (int i = 0; i < starsButton.Count; i++)
        {
            // Each listener needs its own copy: lambdas capturing i would share its final value,
            // so with five stars each would rate 6.
            int rate = i + 1;
            starsButton[i]?.onClick.AddListener(() => SetRate(rate));
        }
        ShowStars();
        rateButton?.onClick.AddListener(Rate);
        laterButton?.onClick.AddListener(Later);
        if (rateUsIdleEffect != null && idleEffectTransform != null)
            World.Instantiate(rateUsIdleEffect, idleEffectTransform).Transform.SetAsFirstSibling();
    }

    /// <summary>Back is "later".</summary>
    public override bool Back()
    {
        Later();
        return true;
    }

    private void SetRate(int rate)
    {
        currentRate = rate;
        ShowStars();
    }

    private void ShowStars()
    {
        // Index is zero-based: a rating of 3 fills images 0, 1 and 2.
        for (int i = 0; i < starsImage.Count; i++)
            if (starsImage[i] != null) starsImage[i].sprite = i < currentRate ? fullStarSprite : unfullStarSprite;
    }

    private void Rate()
    {
        // A tap while the popup is already hiding must not log a second rating or reopen the store
        // page.
        if (!IsHideAvailable) return;
        AnalyticsManager.LogEvent(EventName.RATE_US, new[] { new CustomParameter(ParameterName.STAR, currentRate) }, false, true);
        Hide();
        if (currentRate > 3) World.App.OpenUrl(LinkSettings.For(World).storePage);
    }

    private void Later()
    {
        if (!IsHideAvailable) return;
        Hide();
        AnalyticsManager.LogEvent(EventName.RATE_US, new[] { new CustomParameter(ParameterName.STAR, 0) }, false, true);
    }
}
