using System.Numerics;
using CurveKick.Engine.Ui;
using CurveKick.Game.Actors;

namespace CurveKick.Game.Ui.Shell;

/// <summary>
/// One small button of the menu's settings fan: it comes out of the settings button to its place
/// in the fan, fading in, and fades out where it is. A faded-out button is put away, so nothing
/// invisible stops a press on the field.
/// </summary>
public sealed class SettingButton : Component
{
    public SettingsButtonType settingsButtonType;
    public Image? buttonBackImage;
    public Image? buttonInsideImage;
    public AnimationInfo settingAnim1 = new() { duration = 0.15f };

    [NonSerialized] private RectTransform? rectTransform;
    [NonSerialized] private Button? button;
    [NonSerialized] private readonly Action putAway;

    public SettingButton() { putAway = PutAway; }

    public SettingsButtonType SettingsButtonType => settingsButtonType;
    public Button? Button => button ??= GetComponent<Button>();
    public RectTransform RectTransform => rectTransform ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected override void Awake()
    {
        button = GetComponent<Button>();
        rectTransform = GetComponent<RectTransform>();
    }

    protected override void OnDestroy() => World.Tweens.Kill(this);

    /// <summary>Fans out as the <paramref name="k"/>-th button (from 0): from origin − step × k to origin − step × (k + 1), after <paramref name="delay"/>.</summary>
    public void Show(float delay, Vector2 origin, Vector2 step, int k)
    {
        World.Tweens.Kill(this);
        GameObject.SetActive(true);
        if (Button is { } b) b.Interactable = true;
        var rt = RectTransform;
        rt.AnchoredPosition = origin - step * k;
        SetAlpha(0f);
        float d = settingAnim1.duration;
        Fade(1f, delay);
        rt.TweenAnchorPos(origin - step * (k + 1), d).SetEase(settingAnim1.curve).SetDelay(delay).SetId(this).SetUpdate(TweenUpdate.Unscaled);
    }

    /// <summary>Folds away after <paramref name="delay"/>: it stops taking presses at once and fades out where it is.</summary>
    public void Hide(float delay)
    {
        World.Tweens.Kill(this);
        if (Button is { } b) b.Interactable = false;
        if (!GameObject.ActiveSelf) return;
        Fade(0f, delay).OnComplete(putAway);
    }

    private Tween Fade(float alpha, float delay)
    {
        float d = settingAnim1.duration;
        Tween? last = null;
        if (buttonInsideImage != null)
            last = buttonInsideImage.TweenFade(alpha, d).SetEase(settingAnim1.curve).SetDelay(delay).SetId(this).SetUpdate(TweenUpdate.Unscaled);
        if (buttonBackImage != null)
            last = buttonBackImage.TweenFade(alpha, d).SetEase(settingAnim1.curve).SetDelay(delay).SetId(this).SetUpdate(TweenUpdate.Unscaled);
        return last ?? World.Tweens.DelayedCall(delay + d, static () => { }).SetId(this).SetUpdate(TweenUpdate.Unscaled);
    }

    private void SetAlpha(float alpha)
    {
        if (buttonBackImage != null) buttonBackImage.Alpha = alpha;
        if (buttonInsideImage != null) buttonInsideImage.Alpha = alpha;
    }

    private void PutAway() => GameObject.SetActive(false);
}
