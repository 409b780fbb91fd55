using System.Numerics;
using CurveKick.Game.Actors;
using CurveKick.Game.Generation;

namespace CurveKick.Game.Gameplay;

/// <summary>
/// Makes stages from stage templates. A template is loaded once per world and prepared once: its
/// <see cref="StagePiece"/> placeholders are built into real goals, coins, obstacles and humans, the
/// stage's goal and coin lists are filled, its still scenery is merged into few meshes
/// (<see cref="StaticMeshMerger"/>), and the result is kept as a prototype that never runs.
/// Every stage of a level is then a plain copy of that prototype.
/// </summary>
public sealed class StageFactory : IStageTemplateSource
{
    private static readonly WorldLocal<StageFactory> Factories = new(static w => new StageFactory(w));
    public const string DEFENDER_TEMPLATE = "templates/actors/defender";
    public const string GOALKEEPER_TEMPLATE = "templates/actors/goalkeeper";
    /// <summary>Width of the grass beyond each touch line, and how far each strip reaches under the pitch.</summary>
    private const float SurroundWidth = 45f, SurroundTuck = 1f;

    private readonly World world;
    private readonly Dictionary<string, GameObject> prototypes = new(StringComparer.Ordinal);
    private StageKits? kits;
    private GameKey? gameKeyTemplate;
    private BallTuning? ballTuning;

    private StageFactory(World world) => this.world = world;

    /// <summary>The factory of <paramref name="world"/>.</summary>
    public static StageFactory For(World world) => Factories.Of(world)!;

    /// <summary>A live copy of the stage template at <paramref name="path"/> under <paramref name="parent"/>.</summary>
    /// <exception cref="InvalidDataException">The template has no Stage on its root, or names a kit or skin that does not exist.</exception>
    public Stage Instantiate(string path, Transform? parent, Vector3 localPosition)
    {
        var copy = world.Instantiate(Prototype(path), parent);
        copy.Transform.LocalPosition = localPosition;
        return copy.GetComponent<Stage>()!;
    }

    /// <summary>The prepared prototype of the template at <paramref name="path"/>.</summary>
    public GameObject Prototype(string path)
    {
        if (prototypes.TryGetValue(path, out var prototype)) return prototype;
        var template = world.Resources.Load<GameObject>(path);
        if (template.GetComponent<Stage>() == null)
            throw new InvalidDataException($"The stage template '{path}' has no Stage component on its root.");
        prototype = Prepare(path, template);
        prototypes.Add(path, prototype);
        return prototype;
    }

    /// <summary>The game key template stages hang in their first goal, built once from the key kit.</summary>
    public GameKey GameKeyTemplate() => gameKeyTemplate ??= Kits.CreateGameKeyTemplate();

    /// <summary>The effect template of the preset called <paramref name="name"/> ("effects/&lt;name&gt;.json"); none when there is no such preset.</summary>
    public EffectHandler? Effect(string name) => EffectLibrary.For(world).Find(name);

    /// <summary>Plays <paramref name="prototype"/> (a ready stage) wherever a level names <paramref name="path"/>.</summary>
    public void Add(string path, GameObject prototype)
    {
        if (prototype.GetComponent<Stage>() == null) throw new ArgumentException("A stage prototype needs a Stage on its root.", nameof(prototype));
        prototypes[path] = prototype;
    }

    /// <summary>
    /// The playable prototype of a just-loaded template: the pieces are built in a live but inactive
    /// copy (nothing in it wakes), and a detached copy of that is returned.
    /// </summary>
    /// <exception cref="InvalidDataException">A piece names a kit that does not exist, or the stage has no ground.</exception>
    public GameObject Prepare(string path, GameObject template)
    {
        if (template.GetComponent<Stage>() == null)
            throw new InvalidDataException($"The stage template '{path}' has no Stage component on its root.");
        var holder = new GameObject(world, "Preparing " + path);
        holder.SetActive(false);
        try
        {
            var staged = world.Instantiate(template, holder.Transform);
            var stage = staged.GetComponent<Stage>()!;
            var pieces = staged.GetComponentsInChildren<StagePiece>(includeInactive: true);
            stage.footballGoals.Clear();
            stage.coins ??= new List<Coin>();
            stage.coins.Clear();
            foreach (var piece in pieces)
            {
                try { Build(piece, stage); }
                catch (Exception e) when (e is InvalidDataException or FileNotFoundException or KeyNotFoundException)
                {
                    throw new InvalidDataException($"{path}: piece '{piece.GameObject.Name}' ({piece.kind}): {e.Message}", e);
                }
                world.DestroyImmediate(piece);
            }
            if (stage.planeRenderer == null) throw new InvalidDataException($"{path}: the stage has no Ground piece.");
            StaticMeshMerger.Merge(stage);
            return CurveKick.Engine.Resources.Cloner.CloneDetached(world, staged);
        }
        finally { world.DestroyImmediate(holder); }
    }

    private void Build(StagePiece piece, Stage stage)
    {
        var at = piece.Transform;
        switch (piece.kind)
        {
            case StagePieceKind.Ground:
                BuildGround(piece, stage);
                break;
            case StagePieceKind.Goal:
                stage.footballGoals.Add(BuildGoal(piece, at));
                break;
            case StagePieceKind.Coin:
                var coin = Kits.BuildCoin(at, Vector3.Zero);
                coin.addedCoinsCount = piece.value;
                stage.coins!.Add(coin);
                break;
            case StagePieceKind.Obstacle:
                if (string.IsNullOrEmpty(piece.kit)) throw new InvalidDataException("an obstacle needs a kit name");
                KitBuilder.Build(world, KitData.Load(world, piece.kit), Effects, parent: at).Transform.LocalPosition = Vector3.Zero;
                break;
            case StagePieceKind.Defender:
                Human(DEFENDER_TEMPLATE, at);
                break;
            case StagePieceKind.Goalkeeper:
                Human(GOALKEEPER_TEMPLATE, Mover(at, piece.range, piece.duration).Transform);
                break;
            case StagePieceKind.MovingGoal:
                stage.footballGoals.Add(BuildMovingGoal(piece, at));
                break;
            case StagePieceKind.Target:
                if (stage is not AimShootChallenge aim) throw new InvalidDataException($"a target disc needs an AimShootChallenge stage, the stage is a {stage.GetType().Name}");
                var disc = Kits.BuildTarget(at, Vector3.Zero);
                disc.Transform.LocalRotation = Quaternion.Identity;
                aim.targetList.Add(disc);
                break;
            case StagePieceKind.MarkedHuman:
                if (stage is not HumanShootChallenge humans) throw new InvalidDataException($"a marked human needs a HumanShootChallenge stage, the stage is a {stage.GetType().Name}");
                var human = Human(DEFENDER_TEMPLATE, at);
                humans.humanList.Add(human.GetComponent<Ragdoll>() ?? throw new InvalidDataException($"the human template '{DEFENDER_TEMPLATE}' has no Ragdoll on its root"));
                break;
            default:
                throw new InvalidDataException($"unknown piece kind {piece.kind}");
        }
    }

    private void BuildGround(StagePiece piece, Stage stage)
    {
        float width = piece.size.X, length = piece.size.Z;
        if (!(width > 0f && length > 0f)) throw new InvalidDataException($"the ground needs a positive width and length, has {width} x {length}");
        var ground = Child(piece.Transform, "Ground", Vector3.Zero);
        var look = ground.AddComponent<MeshRenderer>();
        look.Mesh = MeshBuilder.Plane(width, length, Math.Max(1, piece.stripes), piece.colorA, piece.colorB);
        look.CastShadows = false;
        var surface = ground.AddComponent<BoxCollider>();
        surface.Center = new Vector3(0f, -0.5f, 0f);
        surface.Size = new Vector3(width, 1f, length);
        Ball.ApplyGround(surface);
        stage.planeRenderer = look;
        stage.planeMesh = look;
        stage.planeMat = look.Material;

        // The grass beyond the touch lines, a little lower so that it never shows through the pitch:
        // a strip on either side reaching a little under the pitch (so no seam opens at the lines),
        // rather than one plane under all of it that would be shaded and then painted over.
        var rough = Child(piece.Transform, "Surround", new Vector3(0f, -0.02f, 0f));
        var roughLook = rough.AddComponent<MeshRenderer>();
        var strip = MeshBuilder.Plane(SurroundWidth + SurroundTuck, length, 1, piece.colorB.Scaled(0.85f));
        float side = (width + SurroundWidth - SurroundTuck) * 0.5f;
        roughLook.Mesh = Mesh.Combine(new[]
        {
            (strip, Matrix4x4.CreateTranslation(-side, 0f, 0f), Color.White),
            (strip, Matrix4x4.CreateTranslation(side, 0f, 0f), Color.White),
        }, "surround");
        roughLook.CastShadows = false;
    }

    private FootballGoal BuildGoal(StagePiece piece, Transform at)
    {
        var goal = Kits.BuildGoal(at, Vector3.Zero);
        goal.Transform.LocalRotation = Quaternion.Identity;
        if (!piece.keyAnchor && goal.keyTransform != null)
        {
            world.DestroyImmediate(goal.keyTransform.GameObject);
            goal.keyTransform = null;
        }
        return goal;
    }

    private FootballGoal BuildMovingGoal(StagePiece piece, Transform at)
    {
        var mover = Mover(at, piece.range, piece.duration);
        var goal = BuildGoal(piece, mover.Transform);
        var moving = goal.GameObject.AddComponent<MovingFootballGoal>();
        float side = Kits.Goal.width * 0.5f + 0.7f;
        foreach (var x in new[] { -side, side })
        {
            var spot = Child(mover.Transform, x < 0 ? "CarrierLeft" : "CarrierRight", new Vector3(x, 0f, 0.2f));
            var carrier = Human(DEFENDER_TEMPLATE, spot.Transform);
            moving.enemies.Add(carrier);
        }
        moving.allMovingObstacles.Add(mover);
        return goal;
    }

    /// <summary>A kinematic body shuttling <paramref name="range"/> either side of <paramref name="at"/>, starting on the left.</summary>
    private MovingObstacle Mover(Transform at, float range, float duration)
    {
        var from = Child(at, "From", new Vector3(-range, 0f, 0f));
        var to = Child(at, "To", new Vector3(range, 0f, 0f));
        var root = Child(at, "Mover", from.Transform.LocalPosition);
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var mover = root.AddComponent<MovingObstacle>();
        mover.movingTransform = body;
        mover.fromTransfrom = from.Transform;
        mover.toTransform = to.Transform;
        mover.toDuration = duration;
        mover.fromDuration = duration;
        mover.toAnimationCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        mover.fromAnimationCurve = mover.toAnimationCurve;
        mover.isUseFromAsTo = true;
        return mover;
    }

    /// <summary>A copy of a human template at <paramref name="at"/>; it puts on the selected skin when it starts.</summary>
    private Enemy Human(string template, Transform at)
    {
        var copy = world.Instantiate(world.Resources.Load<GameObject>(template), at);
        copy.Transform.LocalPosition = Vector3.Zero;
        return copy.GetComponent<Enemy>() ?? throw new InvalidDataException($"the human template '{template}' has no Enemy on its root");
    }

    private GameObject Child(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(world, name, parent.GameObject.Scene);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    private StageKits Kits => kits ??= new StageKits(world, EffectLibrary.For(world));
    private Func<string, EffectHandler> Effects => EffectLibrary.For(world).Get;
    private BallTuning Ball => ballTuning ??= BallTuning.Load(world);
}
