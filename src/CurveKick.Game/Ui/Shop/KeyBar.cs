using CurveKick.Engine.Ui;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Profile;

namespace CurveKick.Game.Ui.Shop;

/// <summary>
/// The small bar of game keys (three make a chest): full keys for the keys held. The interface
/// manager shows and hides it with the screens; a key picked up on the field shows it for a moment.
/// </summary>
public sealed class KeyBar : Component
{
    public List<KeyImage> keys = new();
    public string? fullKey;
    public string? unFullKey;
    public Image? backImage;
    /// <summary>Seconds the bar stays up after a key was picked up.</summary>
    public float delayTimeOnCollect = 1.5f;
    public float showOnSreensTime = 0.1f;
    public float hideTime = 0.2f;
    public float fadeTime = 0.4f;

    [NonSerialized] private bool isShowAvailable;
    [NonSerialized] private bool isHideAvailable;
    [NonSerialized] private bool isShown;
    [NonSerialized] private IUserProfileModel? profile;
    [NonSerialized] private readonly Action hide;

    public KeyBar() { hide = Hide; }

    /// <summary>Shown (false: hidden, or never shown yet).</summary>
    public bool IsShown => isShown;

    /// <summary>Keys held, whole.</summary>
    public int KeysCount => StatisticsManager.HasInstance && StatisticsManager.Instance.UserProfileModel.GetWallet<KeyCurrency>() is { } w ? (int)w.Amount : 0;

    protected override void Start()
    {
        Stage.OnGameKeyCollected += HandleKeyCollected;
        if (StatisticsManager.HasInstance)
        {
            profile = StatisticsManager.Instance.UserProfileModel;
            profile.OnWalletUpdated += HandleWalletUpdated;
        }
        CheckKeys();
        isShowAvailable = true;
    }

    protected override void OnDestroy()
    {
        Stage.OnGameKeyCollected -= HandleKeyCollected;
        if (profile != null && StatisticsManager.HasInstance) profile.OnWalletUpdated -= HandleWalletUpdated;
        profile = null;
        World.Tweens.Kill(this);
    }

    private void HandleKeyCollected() => ShowAndHideAfterDelay(delayTimeOnCollect);

    private void HandleWalletUpdated(ICurrency currency, float amount) => CheckKeys();

    /// <summary>Every key image shows full for a key held, empty for the rest.</summary>
    public void CheckKeys()
    {
        int held = KeysCount;
        for (int i = 0; i < keys.Count; i++)
            if (keys[i]?.image is { } image) image.sprite = held > i ? fullKey : unFullKey;
    }

    public void Show()
    {
        if (!isShowAvailable) return;
        isHideAvailable = true;
        isShown = true;
        World.Tweens.Kill(this);
        backImage?.TweenFade(1f, fadeTime).SetId(this).SetUpdate(TweenUpdate.Unscaled);
        foreach (var k in keys) k?.Show(showOnSreensTime);
    }

    public void Hide()
    {
        if (!isHideAvailable) return;
        isShown = false;
        World.Tweens.Kill(this);
        backImage?.TweenFade(0f, fadeTime).SetId(this).SetUpdate(TweenUpdate.Unscaled);
        foreach (var k in keys) k?.Hide(hideTime);
    }

    public void ShowAndHideAfterDelay(float delay)
    {
        Show();
        World.Tweens.DelayedCall(delay, hide).SetId(this);
    }
}
