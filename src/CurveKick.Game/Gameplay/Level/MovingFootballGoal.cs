using CurveKick.Game.Actors;

namespace CurveKick.Game.Gameplay;

/// <summary>
/// A goal carried by humans on movers. When one carrier falls, the goal stops, the carriers switch to
/// their after-collision animation and those still standing turn round to face the ball.
/// </summary>
public class MovingFootballGoal : Component
{
    private const float FACING_YAW = 180f;

    /// <summary>The carriers.</summary>
    public List<Enemy> enemies = new();
    /// <summary>The movers that carry the goal and its humans.</summary>
    public List<MovingObstacle> allMovingObstacles = new();
    /// <summary>Animation controller the carriers get when one of them falls.</summary>
    public object? afterCollisionController;

    [NonSerialized] private List<Ragdoll>? subscribed;

    protected override void Start()
    {
        subscribed = new List<Ragdoll>();
        foreach (var enemy in enemies)
        {
            var ragdoll = enemy != null ? enemy.GetComponent<Ragdoll>() : null;
            if (ragdoll == null) continue;
            ragdoll.OnRagdollEnable += OnCarrierFell;
            subscribed.Add(ragdoll);
        }
    }

    private void OnCarrierFell()
    {
        foreach (var mover in allMovingObstacles)
            if (mover != null && !mover.IsDestroyed) mover.StopMove();

        foreach (var enemy in enemies)
        {
            if (enemy == null || enemy.IsDestroyed) continue;
            var animation = enemy.GetComponent<EnemyAnimation>();
            if (animation != null && afterCollisionController != null) animation.ChangeRuntimeController(afterCollisionController);
            var ragdoll = enemy.GetComponent<Ragdoll>();
            if (ragdoll != null && ragdoll.IsRagdollEnabled) continue;
            var euler = enemy.Transform.EulerAngles;
            enemy.Transform.EulerAngles = euler with { Y = FACING_YAW };
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed == null) return;
        foreach (var ragdoll in subscribed) ragdoll.OnRagdollEnable -= OnCarrierFell;
        subscribed = null;
    }
}
