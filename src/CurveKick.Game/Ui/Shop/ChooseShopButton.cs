/*
 * Keeps a tab's look, height and tappability in step with whether it is the chosen one. Awake puts
 * it in the waiting state at once; later calls to the public ActiveButton slide it there. The tab
 * does not switch itself when tapped: callbacks given to AddListener are told of the tap, and
 * their side must call ActiveButton.
 */
using CurveKick.Engine.Ui;
using CurveKick.Game.Actors;

namespace CurveKick.Game.Ui.Shop;

/// <summary>
/// One of the shop window's two tabs (heroes, balls): the shown tab stands raised in its active
/// look and cannot be tapped again; the other waits lower.
/// </summary>
public sealed class ChooseShopButton : Component
{
    public Button? button;
    public Image? image;
    public string? activeButtonSprite;
    public string? defaultButtonSpite;
    public Color activeColor = Color.White;
    public Color defaultColor = new(0.75f, 0.8f, 0.9f);
    public float activeYPosition;
    public float defaultYPosition = -20f;
    public AnimationInfo animationInfo = new() { duration = 0.15f };

    [NonSerialized] private RectTransform? rectTransform;
    [NonSerialized] private bool isActive;

    public bool IsActive => isActive;

    protected override void Awake()
    {
        rectTransform = GetComponent<RectTransform>();
        button ??= GetComponent<Button>();
        image ??= GetComponent<Image>();
        ActiveButton(false, animate: false);
    }

    /// <summary>
    /// Looks the button up itself when the field is still empty, so a listener can be added before
    /// Awake has run.
    /// </summary>
    public void AddListener(Action callback) => (button ??= GetComponent<Button>())?.onClick.AddListener(() => callback());

    public void ActiveButton(bool isActive) => ActiveButton(isActive, animate: true);

    private void ActiveButton(bool active, bool animate)
    {
        // The state flips here, before the slide, so IsActive already gives the new value while
        // the tab is still moving.
        isActive = active;
        World.Tweens.Kill(this);
        if (image != null)
        {
            var sprite = active ? activeButtonSprite : defaultButtonSpite;
            // Without a sprite name the current picture stays and only the colour tells the two
            // states apart.
            if (!string.IsNullOrEmpty(sprite)) image.sprite = sprite;
            image.color = active ? activeColor : defaultColor;
        }
        float y = active ? activeYPosition : defaultYPosition;
        if (rectTransform == null) return;
        if (!animate || animationInfo.duration <= 0f)
        {
            rectTransform.AnchoredPosition = rectTransform.AnchoredPosition with { Y = y };
            if (button != null) button.Interactable = !active;
            return;
        }
        // Taps are blocked during the slide in both directions; on completion only a waiting tab
        // becomes tappable again.
        if (button != null) button.Interactable = false;
        rectTransform.TweenAnchorPosY(y, animationInfo.duration).SetEase(animationInfo.curve).SetId(this)
            .OnComplete(() => { if (button != null && !button.IsDestroyed) button.Interactable = !active; });
    }

    protected override void OnDestroy() => World.Tweens.Kill(this);
}
