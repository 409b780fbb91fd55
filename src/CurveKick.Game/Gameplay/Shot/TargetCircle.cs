using CurveKick.Game.Actors;

namespace CurveKick.Game.Gameplay;

/// <summary>
/// A target disc of the aim-shoot challenge: shown and hidden by its stage, it reports the first
/// time the ball touches it and then hides itself with a burst.
/// </summary>
public class TargetCircle : Component
{
    /// <summary>Tag of the ball's scene object.</summary>
    public const string BALL_TAG = "ball";
    private const float EFFECT_TIME = 1f;

    /// <summary>The ball hit this disc (once).</summary>
    [field: NonSerialized] public event Action? OnTargetCollision;

    public MeshRenderer? meshRenderer;
    public Collider? collider;
    public EffectHandler? showEffect;
    public EffectHandler? collisionEffect;

    private bool isColided;

    public bool IsColided => isColided;

    public void Show()
    {
        SetShown(true);
        PlayEffect(showEffect);
    }

    public void Hide() => SetShown(false);

    protected override void OnCollisionEnter(Collision collision) => Touched(collision.GameObject);

    protected override void OnTriggerEnter(Collider other) => Touched(other.GameObject);

    private void Touched(GameObject other)
    {
        if (isColided || !other.CompareTag(BALL_TAG)) return;
        isColided = true;
        OnTargetCollision?.Invoke();
        Hide();
        PlayEffect(collisionEffect);
    }

    private void SetShown(bool shown)
    {
        if (meshRenderer != null) meshRenderer.Enabled = shown;
        if (collider != null) collider.Enabled = shown;
    }

    private void PlayEffect(EffectHandler? template)
    {
        if (template == null) return;
        var pool = PoolManager.Of(World);
        var effect = pool != null
            ? pool.Pop(template, Transform.Position, Transform.Parent)
            : World.Instantiate(template, Transform.Parent);
        if (effect == null) return;
        if (pool == null) effect.Transform.Position = Transform.Position;
        effect.PlayEffect(EFFECT_TIME);
    }
}
