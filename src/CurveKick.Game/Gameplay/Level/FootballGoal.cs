using System.Numerics;
using CurveKick.Game.Actors;

namespace CurveKick.Game.Gameplay;

/// <summary>
/// A goal: scores when the ball enters its trigger volume (once, until <see cref="ResetGoal"/>), plays
/// the goal effects and a delayed big celebration, and sparks when the ball hits a post. Its colliders
/// (posts, net, trigger volume) sit under one rigid body on the goal, so their callbacks reach it.
/// </summary>
public class FootballGoal : Component
{
    /// <summary>Tag of a stand-in ball that scores without ball physics.</summary>
    public const string BALL_TAG = "ball";
    /// <summary>Tag of the goal's posts and crossbar.</summary>
    public const string BARBELLS_TAG = "Barbells";

    private const float GOAL_EFFECT_TIME = 2f;
    private const float GOAL_BIG_EFFECT_TIME = 3f;
    private const float BARBELLS_EFFECT_TIME = 2f;

    /// <summary>A goal was scored on any goal (announcers, missions).</summary>
    public static event Action? OnAnnouncerGoal { add => onAnnouncerGoal.Add(value); remove => onAnnouncerGoal.Remove(value); }
    private static readonly WorldEvent<Action> onAnnouncerGoal = new();

    /// <summary>This goal was scored; the ball's position.</summary>
    [field: NonSerialized] public event Action<Vector3>? OnGoal;

    /// <summary>Anchor where a game key hangs; none on goals that never carry one.</summary>
    public Transform? keyTransform;
    public EffectHandler? barbellsEffectPrefab;
    public EffectHandler? goalEffectPrefab;
    public EffectHandler? goalBigEffectPrefab;
    /// <summary>Where the big celebration appears.</summary>
    public Transform[] goalBigTransforms = Array.Empty<Transform>();
    /// <summary>Seconds between the goal and the big celebration.</summary>
    public float goalBigEffectDelay;

    private bool isGoal;

    public Transform? KeyTransform => keyTransform;

    /// <summary>The goal has counted.</summary>
    public bool IsGoal => isGoal;

    /// <summary>Lets the goal count again (bonus stages score on one goal many times).</summary>
    public void ResetGoal() => isGoal = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (isGoal) return;
        if (other.GetComponent<BallPhysics>() == null && !other.CompareTag(BALL_TAG)) return;
        isGoal = true;

        var ballPosition = other.Transform.Position;
        EffectSpawner.Play(goalEffectPrefab, ballPosition, Transform, GOAL_EFFECT_TIME);
        World.Tweens.Sequence()
            .AppendInterval(goalBigEffectDelay)
            .AppendCallback(PlayBigEffects)
            .SetId(this);

        OnGoal?.Invoke(ballPosition);
        onAnnouncerGoal.In(World)?.Invoke();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.ThisCollider.CompareTag(BARBELLS_TAG)) return;
        var ball = collision.Collider;
        if (ball.GetComponent<BallPhysics>() == null) return;
        EffectSpawner.Play(barbellsEffectPrefab, ball.ClosestPoint(collision.Point), Transform, BARBELLS_EFFECT_TIME);
    }

    private void PlayBigEffects()
    {
        foreach (var anchor in goalBigTransforms)
        {
            if (anchor == null || anchor.GameObject.IsDestroyed) continue;
            EffectSpawner.Play(goalBigEffectPrefab, anchor.Position, anchor, GOAL_BIG_EFFECT_TIME);
        }
    }

    protected override void OnDestroy() => World.Tweens.Kill(this);
}
