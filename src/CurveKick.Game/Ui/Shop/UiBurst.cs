using CurveKick.Engine.Ui;

namespace CurveKick.Game.Ui.Shop;

/// <summary>
/// A short sparkle of the interface (a coin landing in its bar): it grows and fades out once, then
/// goes back to the pool. Runs on real time.
/// </summary>
public sealed class UiBurst : Component
{
    public float duration = 0.35f;
    public float beginScale = 0.5f;
    public float endScale = 1.6f;
    public Ease ease = Ease.OutQuad;

    [NonSerialized] private readonly Action done;

    public UiBurst() { done = Done; }

    protected override void OnDestroy() => World.Tweens.Kill(this);

    public void Play()
    {
        var rt = GetComponent<RectTransform>();
        var image = GetComponent<Image>();
        World.Tweens.Kill(this);
        if (rt == null || image == null) { Done(); return; }
        rt.Scale = new System.Numerics.Vector2(beginScale, beginScale);
        image.Alpha = 1f;
        rt.TweenScale(endScale, duration).SetEase(ease).SetId(this).SetUpdate(TweenUpdate.Unscaled);
        image.TweenFade(0f, duration).SetEase(ease).SetId(this).SetUpdate(TweenUpdate.Unscaled).OnComplete(done);
    }

    private void Done()
    {
        if (PoolManager.Of(World) is { } pool) pool.Push(GameObject);
        else World.Destroy(GameObject);
    }
}
