using System.Numerics;
using CurveKick.Engine;
using CurveKick.Game.Actors;

namespace CurveKick.Game.Gameplay;

/// <summary>
/// Front end of the ball: starts shots, puts the ball on stages and owns its trail. The scene
/// object also carries the <see cref="Gameplay.BallPhysics"/> that moves it.
/// </summary>
public sealed class Ball : Component
{
    /// <summary>A shot has started (the ball is on its curve).</summary>
    public static event Action? OnShot { add => onShot.Add(value); remove => onShot.Remove(value); }
    private static readonly WorldEvent<Action> onShot = new();

    /// <summary>The trail effect was replaced; true for the fire trail.</summary>
    public static event Action<bool>? OnTrailChanged { add => onTrailChanged.Add(value); remove => onTrailChanged.Remove(value); }
    private static readonly WorldEvent<Action<bool>> onTrailChanged = new();

    /// <summary>The ball was put on a stage.</summary>
    public event Action<Stage>? OnBallOnNewStage;

    /// <summary>Orientation (degrees) on creation and at every placement.</summary>
    public Vector3 startEulerAngles;
    /// <summary>Parent of the trail effect; the ball itself when not set.</summary>
    public Transform? trailTransform;
    /// <summary>The fire trail is used on the last stage only in levels with more stages than this.</summary>
    public int minStagesForFireTrail = 2;
    /// <summary>Templates of the normal trail and the fire trail.</summary>
    public EffectHandler? trail;
    public EffectHandler? fireTrail;

    /// <summary>
    /// Builds a trail (the fire trail when true) under the given parent. Stands in for copying the
    /// trail templates while templates are made in code; when not set, the templates are instantiated.
    /// </summary>
    public Func<bool, Transform, EffectHandler?>? trailBuilder;

    private EffectHandler? currentTrail;
    private BallPhysics? ballPhysics;

    public Transform TrailTransform => trailTransform ?? Transform;

    public EffectHandler? CurrentTrail => currentTrail;

    /// <summary>The ball's mover on the same scene object.</summary>
    public BallPhysics BallPhysics =>
        ballPhysics ??= GetComponent<BallPhysics>() ?? throw new InvalidOperationException($"'{GameObject.Name}' has no BallPhysics.");

    protected override void Awake()
    {
        ChangeTrail(false);
        ballPhysics ??= GetComponent<BallPhysics>();
        SetOrientation();
    }

    protected override void OnDisable()
    {
        // A ball taken out of the scene must not keep flying or report stops.
        if (ballPhysics != null && !ballPhysics.IsDestroyed) ballPhysics.Enabled = false;
    }

    /// <summary>Kicks the ball along <paramref name="curve"/> (the moment the footballer's kick connects).</summary>
    public void Shot(BezieCurve curve)
    {
        BallPhysics.Shot(curve);
        onShot.In(World)?.Invoke();
    }

    /// <summary>Lays the ball ready on <paramref name="stage"/>; the last stage of a long level gets the fire trail.</summary>
    public void SetBallOnNewStage(Stage stage, bool isLastStage)
    {
        BallPhysics.SetBallOnNewStage(stage);
        if (currentTrail != null && !currentTrail.IsDestroyed)
        {
            // Restart the trail at the new place so that no streak is drawn from the old one.
            currentTrail.Clear();
            currentTrail.PlayLoopingEffect(true);
        }
        SetOrientation();
        var manager = LevelManager.Instance;
        if (isLastStage && manager != null && manager.CurrentStagesCount > minStagesForFireTrail) ChangeTrail(true);
        OnBallOnNewStage?.Invoke(stage);
    }

    /// <summary>Replaces the trail effect by the fire trail or the normal one.</summary>
    public void ChangeTrail(bool isFireTrail)
    {
        if (currentTrail != null && !currentTrail.IsDestroyed) World.Destroy(currentTrail.GameObject);
        currentTrail = null;

        var parent = TrailTransform;
        EffectHandler? created;
        if (trailBuilder != null) created = trailBuilder(isFireTrail, parent);
        else
        {
            var template = isFireTrail ? fireTrail : trail;
            created = template != null ? World.Instantiate(template, parent) : null;
        }
        if (created != null)
        {
            created.Transform.SetParent(parent, false);
            created.Transform.LocalPosition = Vector3.Zero;
            created.Transform.Rotation = Quaternion.Identity;
            created.PlayLoopingEffect(true);
            currentTrail = created;
        }
        onTrailChanged.In(World)?.Invoke(isFireTrail);
    }

    private void SetOrientation()
    {
        var rotation = MathUtil.Euler(startEulerAngles);
        var body = ballPhysics?.MainRigidbody;
        if (body != null && !body.IsDestroyed) body.Rotation = rotation;
        else Transform.Rotation = rotation;
    }
}
