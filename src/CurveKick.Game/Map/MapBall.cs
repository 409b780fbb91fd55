using System.Numerics;
using CurveKick.Game.Actors;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Profile;

namespace CurveKick.Game.WorldMap;

/// <summary>
/// A ball on the map in the player's ball skin, only shown and moved (its game behaviour is off),
/// with the ball's trail and the map's own trail. While it flies it spins with its speed; when the
/// flight ends it is let go and rolls on.
/// </summary>
public sealed class MapBall : Component
{
    /// <summary>The content asset whose catalogue names the ball skins; the level manager's when left empty.</summary>
    public Conten? zeltoShopGoods;
    public float yRotationCoefficient;
    public float minXRotationCoefficient;
    public float maxXRotationCoefficient;
    /// <summary>Name of the ball's own trail effect and of the map's trail effect.</summary>
    public string ballTrailEffect = "ball_trail";
    public string mapEffect = "";
    /// <summary>Where the model sits on the ball spot: its radius above the ground.</summary>
    public Vector3 modelOffset = new(0f, 0.3f, 0f);

    private Rigidbody? mainRigidbody;
    private readonly EffectHandler?[] trails = new EffectHandler?[2];
    private bool isMoveStarted;
    private bool modelMade;
    private Vector3 velocity;
    private Vector3 lastBallPosition;

    public Rigidbody? MainRigidbody => mainRigidbody;
    public bool IsMoveStarted => isMoveStarted;
    public Vector3 Velocity => velocity;
    /// <summary>The model of the player's ball skin; none when the catalogue has no such skin.</summary>
    public Ball? Model { get; private set; }

    protected override void Start() => EnsureModel();

    /// <summary>Builds the skin's model once (on first activation, or earlier when the map needs it placed).</summary>
    private void EnsureModel()
    {
        if (modelMade) return;
        modelMade = true;
        var content = zeltoShopGoods is { IsDestroyed: false } c ? c : Conten.Current(World);
        var id = StatisticsManager.HasInstance && StatisticsManager.Instance.UserProfileModel is { IsBound: true } model
            ? model.CurrentBallSkinId
            : PlayerSkinManager.CurrentBallSkin;
        var template = content?.ZeltoShopGoods.Find(id)?.SkinPrefab?.GetComponent<Ball>();
        if (template == null) return;

        var ballModel = World.Instantiate(template, Transform);
        ballModel.Transform.LocalPosition = modelOffset;
        if (ballModel.GetComponent<BallPhysics>() is { } physics) physics.Enabled = false;
        ballModel.Enabled = false;
        Model = ballModel;
        mainRigidbody = ballModel.GetComponent<Rigidbody>();

        var effects = EffectLibrary.For(World);
        var anchor = ballModel.TrailTransform;
        trails[0] = ballTrailEffect.Length > 0 ? EffectSpawner.Spawn(effects.Find(ballTrailEffect), anchor.Position, anchor) : null;
        trails[1] = mapEffect.Length > 0 ? EffectSpawner.Spawn(effects.Find(mapEffect), anchor.Position, anchor) : null;
        foreach (var t in trails) t?.PlayLoopingEffect(true);
    }

    /// <summary>Lays the ball at <paramref name="stage"/>'s ball spot, its trails started afresh there.</summary>
    public void SetOnNewStage(MapStage stage)
    {
        EnsureModel();
        Transform.Position = stage.BallPosition;
        if (mainRigidbody != null && !mainRigidbody.IsDestroyed) mainRigidbody.Transform.LocalPosition = modelOffset;
        foreach (var t in trails)
        {
            if (t == null || t.IsDestroyed) continue;
            t.Clear();
            t.PlayLoopingEffect(true);
        }
    }

    /// <summary>The flight begins: the ball is moved from outside and keeps its height.</summary>
    public void StartMove()
    {
        EnsureModel();
        isMoveStarted = true;
        if (mainRigidbody != null && !mainRigidbody.IsDestroyed)
        {
            mainRigidbody.IsKinematic = false;
            mainRigidbody.Constraints = RigidbodyConstraints.FreezePositionY;
            lastBallPosition = mainRigidbody.Position;
        }
        else lastBallPosition = Transform.Position;
    }

    protected override void Update()
    {
        if (!isMoveStarted || Time.DeltaTime <= 0f) return;
        var body = mainRigidbody != null && !mainRigidbody.IsDestroyed ? mainRigidbody : null;
        var position = body != null ? body.Transform.Position : Transform.Position;
        var displacement = position - lastBallPosition;
        velocity = displacement / Time.DeltaTime;
        if (body != null)
        {
            // Spin by the distance covered this frame, so it looks the same at any frame rate.
            var euler = body.Transform.EulerAngles;
            float spin = World.Random.Range(minXRotationCoefficient, maxXRotationCoefficient);
            body.Transform.EulerAngles = new Vector3(euler.X + displacement.Z * spin, euler.Y + displacement.X * yRotationCoefficient, euler.Z);
        }
        lastBallPosition = position;
    }

    /// <summary>The flight ends: the ball is let go with its speed and rolls on.</summary>
    public void StopMove()
    {
        isMoveStarted = false;
        if (mainRigidbody == null || mainRigidbody.IsDestroyed) return;
        mainRigidbody.Constraints = RigidbodyConstraints.None;
        mainRigidbody.AddForce(velocity, ForceMode.VelocityChange);
    }
}
