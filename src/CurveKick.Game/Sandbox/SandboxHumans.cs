using System.Numerics;
using CurveKick.Engine;
using CurveKick.Game.Actors;
using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Sandbox;

/// <summary>
/// The sandbox's humans, made from the actor templates: defenders that dance until a shot knocks
/// them down, a goalkeeper stepping along his line, and the footballer at the ball. Whenever the
/// ball is put back, the fallen stand up again (fresh copies in their places) and the footballer
/// takes his place beside the ball.
/// </summary>
public sealed class SandboxHumans : Component
{
    public const string DefenderTemplate = "templates/actors/defender";
    public const string KeeperTemplate = "templates/actors/goalkeeper";
    public const string FootballerTemplate = "templates/actors/footballer";

    /// <summary>Feet of the defenders and of the goalkeeper (none when null).</summary>
    public List<Vector3> defenderSpots = new();
    public Vector3? keeperSpot;
    /// <summary>How far the keeper steps to each side, and the seconds of one step across.</summary>
    public float keeperReach = 1.6f;
    public float keeperStepTime = 1.3f;
    public Ball? ball;

    private readonly List<Enemy> defenders = new();
    private Enemy? keeper;
    private PlayerAnimation? footballer;
    [NonSerialized] private Action? standUp;

    public IReadOnlyList<Enemy> Defenders => defenders;
    public Enemy? Keeper => keeper;
    public PlayerAnimation? Footballer => footballer;

    protected override void Awake()
    {
        foreach (var spot in defenderSpots) defenders.Add(Place(DefenderTemplate, spot));
        if (keeperSpot is { } k) keeper = PlaceKeeper(k);
        footballer = World.Resources.Instantiate(FootballerTemplate).GetComponent<PlayerAnimation>();
        standUp = StandUp;
        Level.OnNextStageReady += standUp;
    }

    protected override void Start() => PutFootballerAtBall();

    protected override void OnDestroy()
    {
        if (standUp != null) Level.OnNextStageReady -= standUp;
    }

    /// <summary>The shot was released: the footballer runs up and <paramref name="kick"/> runs when his foot meets the ball.</summary>
    public void Kick(Action kick)
    {
        if (footballer == null || footballer.IsDestroyed) { kick(); return; }
        footballer.StartMoveAnimation(kick);
    }

    /// <summary>A drag of the shot curve.</summary>
    public void Aiming() => footballer?.AimingUpdate();

    private void StandUp()
    {
        for (int i = 0; i < defenders.Count; i++)
        {
            if (defenders[i].Ragdoll is not { IsRagdollEnabled: true }) continue;
            World.Destroy(defenders[i].GameObject);
            defenders[i] = Place(DefenderTemplate, defenderSpots[i]);
        }
        if (keeper?.Ragdoll is { IsRagdollEnabled: true } && keeperSpot is { } k)
        {
            World.Destroy(keeper.GameObject);
            keeper = PlaceKeeper(k);
        }
        PutFootballerAtBall();
    }

    private void PutFootballerAtBall()
    {
        if (footballer == null || ball == null) return;
        var spot = ball.Transform.Position;
        footballer.ChangeBallPosition(new Vector3(spot.X, 0f, spot.Z));
    }

    private Enemy Place(string template, Vector3 feet)
    {
        var go = World.Resources.Instantiate(template);
        go.Transform.Position = feet;
        return go.GetComponent<Enemy>()!;
    }

    private Enemy PlaceKeeper(Vector3 feet)
    {
        var enemy = Place(KeeperTemplate, feet - new Vector3(keeperReach, 0f, 0f));
        enemy.Transform.TweenMoveX(feet.X + keeperReach, keeperStepTime)
            .SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.Yoyo)
            .SetTarget(enemy.GameObject);
        return enemy;
    }
}
