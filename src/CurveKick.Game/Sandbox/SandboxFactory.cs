/*
 * Creates a practice pitch and its objects in code and wires them to each other. BuildPitch is the
 * main path: scenery and goal first, then level state, input and aim, then stage, ball and humans,
 * and last the referee, which receives the finished parts and is returned. Objects whose
 * components need settings are mostly made inactive, filled, and only then activated. The ground
 * surface is y = 0, the goal line runs along x at goalZ, and the field stretches from there toward
 * smaller z. The class keeps no changing state; world and scene come from the arguments.
 */
using System.Numerics;
using CurveKick.Engine;
using CurveKick.Game.Actors;
using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Sandbox;

/// <summary>
/// Builds the sandbox pitch and its objects in code until they can be made from templates: the
/// striped pitch with lines, a goal with posts, net and a trigger volume, a tribune with a crowd,
/// the footballer, standing defenders and a keeper in two kits, the ball with its trails, coins,
/// the goal's confetti, the camera and the shot's input, aim and referee. Every object of the
/// sandbox is made here, so the whole class can later become template files.
/// </summary>
public static class SandboxFactory
{
    public static readonly Color PlayerKit = Color.FromHex("#2B59C3");
    public static readonly Color OpponentKit = Color.FromHex("#FFC629");
    /// <summary>
    /// Has the same value as OpponentKit but colours the coin face and its glow, so a change to one
    /// does not carry over to the other.
    /// </summary>
    public static readonly Color CoinGold = Color.FromHex("#FFC629");

    /// <summary>Tag of the goal's posts and crossbar.</summary>
    public const string BarbellsTag = "Barbells";
    public const string BallTag = "ball";

    /// <summary>
    /// The posts are centred at x = -3.66 and 3.66 and are 0.16 thick, which leaves a clear opening
    /// of 7.32 - 0.16 = 7.16.
    /// </summary>
    private const float GoalHalfWidth = 3.66f, GoalHeight = 2.44f, GoalDepth = 1.8f, PostRadius = 0.08f;
    /// <summary>
    /// Shared by the visible pitch and the ground collider. The frame of grass in BuildPitchLook is
    /// written in plain numbers that fit 46 by 90, so it has to be changed together with these.
    /// </summary>
    private const float PitchWidth = 46f, PitchLength = 90f;

    /// <summary>Everything of the playable pitch, wired together.</summary>
    public static SandboxReferee BuildPitch(Scene scene, SandboxTuning pitch, BallTuning ballTuning, ShotTuning shot, CameraTuning cameraTuning)
    {
        var world = scene.World;
        // Moving the centre 8 before the goal line puts 45 + 8 = 53 units of ground in front of
        // the line and 45 - 8 = 37 behind it, which carries the goal, the boards and the tribune.
        float pitchCentreZ = pitch.goalZ - 8f;

        BuildCamera(scene, cameraTuning);
        BuildSun(scene);
        BuildPitchLook(scene, pitch.goalZ, pitchCentreZ);
        // A box 1 high centred at y = -0.5 has its top at y = 0, level with the drawn pitch.
        BuildGround(scene, ballTuning, new Vector3(0f, -0.5f, pitchCentreZ), new Vector3(PitchWidth, 1f, PitchLength));
        var goal = BuildGoal(scene, pitch.goalZ);
        BuildTribune(scene, pitch.goalZ);

        // The level's stand-ins: the manager's level state, the pool and the input switch.
        var managerObject = Inactive(scene, "LevelManager");
        // Level type and stage count are set while the object is inactive, so they are in place
        // when the manager wakes.
        var levelManager = managerObject.AddComponent<LevelManager>();
        levelManager.currentLevelType = LevelType.Game;
        levelManager.currentStagesCount = pitch.stagesCount;
        managerObject.SetActive(true);
        // The game's managers (when the host built them) already hold the pool and the input switch.
        if (PoolManager.Of(world) == null) new GameObject(world, "PoolManager", scene).AddComponent<PoolManager>();
        if (TouchManager.Instance == null) new GameObject(world, "TouchManager", scene).AddComponent<TouchManager>();

        var inputObject = Inactive(scene, "BezieControll");
        var input = inputObject.AddComponent<BezieControll>();
        shot.Apply(input);
        inputObject.SetActive(true);

        var aimObject = Inactive(scene, "Aim");
        var aim = aimObject.AddComponent<Aim>();
        shot.aim.Apply(aim);
        aimObject.SetActive(true);

        // The stage's anchor gets the bare ball spot, while the ball itself starts at that spot
        // plus the tuning's offset.
        var stage = BuildStage(scene, pitch.ballSpot);
        var ball = BuildBall(scene, ballTuning, pitch.ballSpot + ballTuning.startBallOffset);
        // The input was activated before the ball existed, so this reference arrives late; nothing
        // that runs as the input wakes may count on it.
        input.ballTransform = ball.Transform;
        // Needs the finished ball, which is handed on to the humans.
        var humans = BuildHumans(scene, pitch, ball);

        var coins = new List<SandboxCoin>();
        foreach (var at in pitch.coins) coins.Add(BuildCoin(scene, at, pitch.coinValue, pitch.coinSparkle));
        // The burst sits just above the crossbar, at y = 2.44 + 0.3 = 2.74, and 0.4 behind the
        // goal line.
        var confetti = BuildConfetti(scene, pitch.confetti, new Vector3(0f, GoalHeight + 0.3f, pitch.goalZ + 0.4f));

        var refereeObject = Inactive(scene, "Referee");
        // The referee comes last because it refers to nearly everything made above. It is
        // activated only after its references and times are set, so its wake-up code can use them.
        var referee = refereeObject.AddComponent<SandboxReferee>();
        referee.ball = ball;
        referee.stage = stage;
        referee.aim = aim;
        referee.goal = goal;
        referee.coins = coins;
        referee.confetti = confetti;
        referee.levelManager = levelManager;
        referee.humans = humans;
        referee.resetDelay = pitch.resetDelay;
        referee.goalResetDelay = pitch.goalResetDelay;
        referee.shotTimeout = pitch.shotTimeout;
        referee.fallHeight = pitch.fallHeight;
        refereeObject.SetActive(true);
        return referee;
    }

    // ----- the ball -----

    /// <summary>
    /// The ball: a kinematic rigid body with its sphere collider, the football look, the mover and
    /// the front end, tagged "ball". Its trails are built by <see cref="BuildTrail"/> and
    /// <see cref="BuildFireTrail"/>.
    /// </summary>
    public static Ball BuildBall(Scene scene, BallTuning tuning, Vector3 position)
    {
        // Body, collider, look, mover and front end are all added and tuned before the activation
        // at the end, so none of them wakes beside a half-built neighbour.
        var go = Inactive(scene, "Ball");
        go.Tag = BallTag;
        go.Transform.Position = position;
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var sphere = go.AddComponent<SphereCollider>();
        tuning.Apply(body, sphere);
        var look = go.AddComponent<MeshRenderer>();
        // The mesh is built from the tuning's radius, so a change of ball size there reaches the
        // look as well.
        look.Mesh = FootballMesh(tuning.radius);
        look.Material = new Material { Name = "ball" };

        var physics = go.AddComponent<BallPhysics>();
        tuning.Apply(physics);
        physics.mainRigidbody = body;
        physics.sphereCollider = sphere;
        var ball = go.AddComponent<Ball>();
        tuning.Apply(ball);
        // No trail is made here. The delegate builds one each time it is called, under the parent
        // it is given: true gives the fire trail, false the plain ribbon.
        ball.trailBuilder = (isFire, parent) => isFire ? BuildFireTrail(parent, tuning) : BuildTrail(parent, tuning.trail);
        go.SetActive(true);
        return ball;
    }

    /// <summary>The normal trail: one ribbon.</summary>
    public static EffectHandler BuildTrail(Transform parent, TrailLook look)
    {
        var go = Inactive(parent, "Trail");
        look.Apply(go.AddComponent<TrailRenderer>());
        var handler = go.AddComponent<EffectHandler>();
        go.SetActive(true);
        return handler;
    }

    /// <summary>The fire trail: a glowing ribbon with flames streaming off the ball.</summary>
    public static EffectHandler BuildFireTrail(Transform parent, BallTuning tuning)
    {
        var go = Inactive(parent, "FireTrail");
        tuning.fireTrail.Apply(go.AddComponent<TrailRenderer>());
        // The flames get an object of their own below the ribbon's, and the handler sits on the
        // parent of both. Passing false to SetParent keeps the local pose, so the flames start at
        // the trail's origin.
        var flames = new GameObject(go.World, "Flames", go.Scene);
        flames.Transform.SetParent(go.Transform, false);
        tuning.fireParticles.Apply(flames.AddComponent<ParticleSystem>());
        var handler = go.AddComponent<EffectHandler>();
        go.SetActive(true);
        return handler;
    }

    /// <summary>The goal celebration: one burst emitter per look, ready to play.</summary>
    public static EffectHandler BuildConfetti(Scene scene, IReadOnlyList<ParticleLook> looks, Vector3 position)
    {
        var go = Inactive(scene, "Confetti");
        go.Transform.Position = position;
        // Each look gets its own child, named from 1 upward. An empty list still gives a valid
        // handler, only with no emitters under it.
        for (int i = 0; i < looks.Count; i++)
        {
            var part = new GameObject(scene.World, $"Confetti {i + 1}", scene);
            part.Transform.SetParent(go.Transform, false);
            looks[i].Apply(part.AddComponent<ParticleSystem>());
        }
        var handler = go.AddComponent<EffectHandler>();
        go.SetActive(true);
        return handler;
    }

    // ----- the pitch's parts -----

    /// <summary>A stage whose ball anchor is <paramref name="ballSpot"/>.</summary>
    public static Stage BuildStage(Scene scene, Vector3 ballSpot)
    {
        var go = Inactive(scene, "Stage");
        var anchor = new GameObject(scene.World, "Ball Position", scene);
        anchor.Transform.SetParent(go.Transform, false);
        // Set in world space after parenting, so the anchor lands on the given spot wherever the
        // stage object stands.
        anchor.Transform.Position = ballSpot;
        var stage = go.AddComponent<Stage>();
        stage.ballPositionTransform = anchor.Transform;
        go.SetActive(true);
        return stage;
    }

    /// <summary>The static ground box the ball rolls on, on the layer that never stops the curve.</summary>
    public static BoxCollider BuildGround(Scene scene, BallTuning tuning, Vector3 centre, Vector3 size)
    {
        var go = Inactive(scene, "Ground");
        go.Layer = tuning.bezieLayer;
        go.Transform.Position = centre;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        tuning.ApplyGround(box);
        go.SetActive(true);
        return box;
    }

    /// <summary>A standing human as a static capsule, feet at <paramref name="feet"/>, facing back down the field.</summary>
    public static CapsuleCollider BuildDefender(Scene scene, string name, Vector3 feet, float radius, float height, Mesh? look = null)
    {
        var go = Inactive(scene, name);
        go.Transform.Position = feet;
        // The figure mesh faces +z, toward the goal; half a turn about y makes the human look back
        // at the ball.
        go.Transform.Rotation = MathUtil.Euler(0f, 180f, 0f);
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        // The capsule is raised by half its height so that its lower end rests at the feet: a
        // height of 1.8 puts the centre at 0.9.
        capsule.Center = new Vector3(0f, height / 2f, 0f);
        // Without a mesh the defender is only a collider and cannot be seen.
        if (look != null) AddLook(go, look, Color.White);
        go.SetActive(true);
        return capsule;
    }

    /// <summary>
    /// A goal on the line z = <paramref name="goalZ"/>: posts and crossbar tagged "Barbells", a net that
    /// catches the ball, and the scoring trigger volume behind the line.
    /// </summary>
    public static SandboxGoal BuildGoal(Scene scene, float goalZ)
    {
        var world = scene.World;
        var goal = new GameObject(world, "Goal", scene);
        // The parts below are placed relative to this object: x = 0 is the middle of the goal, z =
        // 0 the goal line, and positive z leads into the net.
        goal.Transform.Position = new Vector3(0, 0, goalZ);
        const float halfWidth = GoalHalfWidth, height = GoalHeight, depth = GoalDepth, post = PostRadius;

        // The posts are one radius taller than the crossbar's axis: 2.44 + 0.08 = 2.52. Centred at
        // half of that they stand on the ground and end level with the top of the bar.
        var postMesh = MeshBuilder.Cylinder(post, height + post, 10);
        var postSize = new Vector3(post * 2f, height + post, post * 2f);
        Barbell(Child(goal, "Post L", postMesh, Color.White, new Vector3(-halfWidth, (height + post) / 2, 0), Quaternion.Identity), postSize);
        Barbell(Child(goal, "Post R", postMesh, Color.White, new Vector3(halfWidth, (height + post) / 2, 0), Quaternion.Identity), postSize);
        // The crossbar mesh lies along x after its turn; its box is sized in the bar's own axes.
        Barbell(Child(goal, "Crossbar", MeshBuilder.Cylinder(post, halfWidth * 2 + post * 2, 10), Color.White,
            new Vector3(0, height, 0), MathUtil.Euler(0, 0, 90)), new Vector3(post * 2f, halfWidth * 2 + post * 2, post * 2f));

        // The net: thin cords over a faint veil, back wall, sides and roof.
        var cords = new List<(Mesh, Matrix4x4, Color)>();
        var cord = Color.FromHex("#F4F7FA");
        const float t = 0.025f, step = 0.45f;
        // Starting at -3.66, steps of 0.45 give 17 upright cords, the last at 3.54. The extra 0.01
        // in the bound keeps a cord that should land on the edge from being lost to rounding.
        for (float x = -halfWidth; x <= halfWidth + 0.01f; x += step)
            cords.Add((MeshBuilder.Box(new Vector3(t, height, t)), Matrix4x4.CreateTranslation(x, height / 2, depth), cord));
        // Starts one step above the ground, which gives level cords at 0.45, 0.9, 1.35, 1.8 and
        // 2.25 on the back wall.
        for (float yy = step; yy <= height + 0.01f; yy += step)
            cords.Add((MeshBuilder.Box(new Vector3(halfWidth * 2, t, t)), Matrix4x4.CreateTranslation(0, yy, depth), cord));
        // Each step into the net adds one cord across the roof and one upright on either side; the
        // back wall already has cords of its own at full depth.
        for (float z = step; z < depth; z += step)
        {
            cords.Add((MeshBuilder.Box(new Vector3(halfWidth * 2, t, t)), Matrix4x4.CreateTranslation(0, height, z), cord));
            cords.Add((MeshBuilder.Box(new Vector3(t, height, t)), Matrix4x4.CreateTranslation(-halfWidth, height / 2, z), cord));
            cords.Add((MeshBuilder.Box(new Vector3(t, height, t)), Matrix4x4.CreateTranslation(halfWidth, height / 2, z), cord));
        }
        // These cords run from the goal line to the back and cross the roof cords made above, at
        // the same x positions as the uprights of the back wall.
        for (float x = -halfWidth; x <= halfWidth + 0.01f; x += step)
            cords.Add((MeshBuilder.Box(new Vector3(t, t, depth)), Matrix4x4.CreateTranslation(x, height, depth / 2), cord));
        // Merging the cords leaves one object and one renderer instead of one for each cord. This
        // mesh is only for show; the ball is stopped by the walls added below.
        Child(goal, "Net", Mesh.Combine(cords, "net"), Color.White, Vector3.Zero, Quaternion.Identity).CastShadows = false;

        var veilParts = new List<(Mesh, Matrix4x4, Color)>
        {
            (MeshBuilder.Box(new Vector3(halfWidth * 2, height, 0.01f)), Matrix4x4.CreateTranslation(0, height / 2, depth), Color.White),
            (MeshBuilder.Box(new Vector3(halfWidth * 2, 0.01f, depth)), Matrix4x4.CreateTranslation(0, height, depth / 2), Color.White),
            (MeshBuilder.Box(new Vector3(0.01f, height, depth)), Matrix4x4.CreateTranslation(-halfWidth, height / 2, depth / 2), Color.White),
            (MeshBuilder.Box(new Vector3(0.01f, height, depth)), Matrix4x4.CreateTranslation(halfWidth, height / 2, depth / 2), Color.White),
        };
        // The veil is separate from the cords because it needs a see-through material, while the
        // cords stay solid.
        var veil = Child(goal, "Net Veil", Mesh.Combine(veilParts, "veil"), Color.White.WithAlpha(0.22f), Vector3.Zero, Quaternion.Identity);
        veil.Material.Transparent = true;
        veil.CastShadows = false;

        // The net catches the ball without throwing it back out.
        const float wall = 0.1f;
        // Each wall lies outside the drawn net with its inner face on it: the back one fills z =
        // 1.8 to 1.9. Back and roof are widened by two wall thicknesses, 7.32 + 0.2 = 7.52, to
        // close the corners with the side walls. The front stays open.
        NetWall(goal, "Net Back", new Vector3(0, height / 2, depth + wall / 2), new Vector3(halfWidth * 2 + wall * 2, height, wall));
        NetWall(goal, "Net Roof", new Vector3(0, height + wall / 2, depth / 2), new Vector3(halfWidth * 2 + wall * 2, wall, depth));
        NetWall(goal, "Net Left", new Vector3(-halfWidth - wall / 2, height / 2, depth / 2), new Vector3(wall, height, depth));
        NetWall(goal, "Net Right", new Vector3(halfWidth + wall / 2, height / 2, depth / 2), new Vector3(wall, height, depth));

        var trigger = Inactive(goal.Transform, "Goal Trigger");
        // With a depth of 1.6 around z = 1.0 the volume reaches from 0.2 to 1.8 behind the line.
        // It therefore starts beyond the posts, which end at 0.08, and a ball that only touches
        // the line or the frame does not reach it.
        trigger.Transform.LocalPosition = new Vector3(0, height / 2, depth / 2 + 0.1f);
        var volume = trigger.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        // Width and height are cut back by the frame: 7.32 - 0.16 = 7.16 wide, which is the clear
        // opening, and 2.44 - 0.08 = 2.36 high.
        volume.Size = new Vector3(halfWidth * 2 - post * 2, height - post, depth - 0.2f);
        // The returned component sits on the trigger child, not on the goal's root, so moving its
        // transform would shift the scoring volume alone.
        var scorer = trigger.AddComponent<SandboxGoal>();
        trigger.SetActive(true);
        return scorer;
    }

    /// <summary>A spinning gold coin centred at <paramref name="centre"/> with its trigger volume, sparkling when collected.</summary>
    public static SandboxCoin BuildCoin(Scene scene, Vector3 centre, int value, ParticleLook? sparkle = null)
    {
        var go = Inactive(scene, "Coin");
        go.Transform.Position = centre;
        var trigger = go.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        // Wider than the drawn rim of 0.34, so a ball passing close by collects the coin too.
        trigger.Radius = 0.45f;
        // The disc is a child of its own because the coin hides only the disc when collected; the
        // object with the trigger and script stays active and can bring it back.
        var disc = Child(go, "Disc", CoinMesh(), Color.White, Vector3.Zero, Quaternion.Identity);
        disc.Material.Emission = CoinGold.Scaled(0.25f);
        var coin = go.AddComponent<SandboxCoin>();
        coin.addedCoinsCount = value;
        coin.disc = disc.Transform;
        // With no sparkle given, collectEffect stays null and the coin skips the effect.
        if (sparkle != null)
        {
            var effect = new GameObject(scene.World, "Sparkle", scene);
            // Attached beside the disc and not under it, so hiding the disc on collection does not
            // switch the effect off as well.
            effect.Transform.SetParent(go.Transform, false);
            sparkle.Apply(effect.AddComponent<ParticleSystem>());
            coin.collectEffect = effect.AddComponent<EffectHandler>();
        }
        go.SetActive(true);
        return coin;
    }

    // ----- the look -----

    private static void BuildCamera(Scene scene, CameraTuning tuning) => GameScene.BuildCamera(scene, tuning);

    private static void BuildSun(Scene scene)
    {
        var sun = new GameObject(scene.World, "Sun", scene).AddComponent<Light>();
        sun.Color = Color.FromHex("#FFF3DC");
        sun.Intensity = 0.78f;
        sun.Ambient = Color.FromHex("#8C9CBF");
        // Points the light steeply down, toward -x and toward the goal end.
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(-0.45f, -1f, 0.55f), Vector3.UnitY);
    }

    private static void BuildPitchLook(Scene scene, float goalZ, float pitchCentreZ)
    {
        // Two greens in 18 bands over a length of 90 make each stripe 5 deep.
        var pitch = MeshBuilder.Plane(PitchWidth, PitchLength, 18, Color.FromHex("#4CB648"), Color.FromHex("#41A43F"));
        Renderer(scene, "Pitch", pitch, Color.White, new Vector3(0, 0, pitchCentreZ)).CastShadows = false;
        // The grass around the pitch, as a frame so that it is not drawn again under the pitch.
        var rough = Color.FromHex("#3A8F3C");
        float c = pitchCentreZ;
        // Four planes leave a hole of exactly 46 by 90. The side strips are 87 wide around x =
        // 66.5 and so begin at 23, half the pitch width. The end pieces begin at c + 116.5 - 71.5
        // = c + 45 and c - 88.5 + 43.5 = c - 45, half the pitch length.
        var surround = Mesh.Combine(new[]
        {
            (MeshBuilder.Plane(87f, 320f, 1, rough), Matrix4x4.CreateTranslation(-66.5f, 0, c + 28f), Color.White),
            (MeshBuilder.Plane(87f, 320f, 1, rough), Matrix4x4.CreateTranslation(66.5f, 0, c + 28f), Color.White),
            (MeshBuilder.Plane(46f, 143f, 1, rough), Matrix4x4.CreateTranslation(0, 0, c + 116.5f), Color.White),
            (MeshBuilder.Plane(46f, 87f, 1, rough), Matrix4x4.CreateTranslation(0, 0, c - 88.5f), Color.White),
        }, "surround");
        Renderer(scene, "Surround", surround, Color.White, Vector3.Zero).CastShadows = false;

        // Pitch markings as one flat mesh: goal line, six-yard box, penalty box, penalty spot and arc.
        const float w = 0.12f, y = 0.012f;
        var white = Color.White;
        var parts = new List<(Mesh, Matrix4x4, Color)>();
        // Adds a marking as a thin box around the midpoint of two points. The smaller side is
        // raised to the line width: from x = -22 to 22 at one z it becomes 44 by 0.12. Only lines
        // along x or z work, since a slanted pair would fill its whole rectangle. Centred at y =
        // 0.012 and 0.01 thick, the box stays clear of the grass at 0.
        void Line(float x0, float z0, float x1, float z1)
        {
            var size = new Vector3(MathF.Max(MathF.Abs(x1 - x0), w), 0.01f, MathF.Max(MathF.Abs(z1 - z0), w));
            parts.Add((MeshBuilder.Box(size), Matrix4x4.CreateTranslation((x0 + x1) / 2, y, (z0 + z1) / 2), white));
        }
        Line(-22f, goalZ, 22f, goalZ);
        // The box widths are measured from the post centres: 3.66 + 5.5 = 9.16 here and 3.66 +
        // 16.5 = 20.16 for the penalty box, the same distances as their depths.
        Line(-9.16f, goalZ - 5.5f, 9.16f, goalZ - 5.5f);
        Line(-9.16f, goalZ - 5.5f, -9.16f, goalZ);
        Line(9.16f, goalZ - 5.5f, 9.16f, goalZ);
        Line(-20.16f, goalZ - 16.5f, 20.16f, goalZ - 16.5f);
        Line(-20.16f, goalZ - 16.5f, -20.16f, goalZ);
        Line(20.16f, goalZ - 16.5f, 20.16f, goalZ);
        Line(-22f, goalZ - 60f, -22f, goalZ);
        Line(22f, goalZ - 60f, 22f, goalZ);
        parts.Add((MeshBuilder.Disc(0.2f, 16), Matrix4x4.CreateTranslation(0, y, goalZ - 11f), white));
        var arc = MeshBuilder.Ring(9.15f - w / 2, 9.15f + w / 2, 64);
        // The ring is centred on the penalty spot, 11 before the goal line, and the box edge is at
        // 16.5, which is 5.5 further out. Keeping the part at or below z = -5.5, before the ring
        // is moved into place, leaves just the arc outside the box.
        parts.Add((KeepBelowZ(arc, -5.5f), Matrix4x4.CreateTranslation(0, y, goalZ - 11f), white));
        Renderer(scene, "Lines", Mesh.Combine(parts, "lines"), Color.White, Vector3.Zero).CastShadows = false;
    }

    private static void BuildTribune(Scene scene, float goalZ)
    {
        // The crowd draws from the world's random source, so adding, removing or reordering a draw
        // here changes the crowd and also what later users of that source get.
        var random = scene.World.Random;
        var parts = new List<(Mesh, Matrix4x4, Color)>();
        var concrete = Color.FromHex("#A7B0BC");
        var shirts = new[] { "#E8453C", "#FFFFFF", "#2B59C3", "#FFC629", "#F08A24", "#3BB273", "#8E5CD9", "#1F2A44" };
        float z0 = goalZ + 13f, boardsZ = goalZ + 7f;
        const float width = 64f, stepDepth = 1.5f, stepHeight = 0.8f;
        const int rows = 4;
        // Advertising boards behind the goal line; they stop the ball too.
        var boards = new[] { "#E8453C", "#2B59C3", "#FFC629", "#FFFFFF" };
        // Eight boards 5.8 wide stand 6 apart, centred from x = -21 to 21 with gaps of 0.2, and
        // the four colours repeat.
        for (int i = 0; i < 8; i++)
            parts.Add((MeshBuilder.Box(new Vector3(5.8f, 0.9f, 0.2f)), Matrix4x4.CreateTranslation(-21f + i * 6f, 0.45f, boardsZ), Color.FromHex(boards[i % boards.Length])));
        var boardsWall = new GameObject(scene.World, "Boards", scene);
        boardsWall.Transform.Position = new Vector3(0f, 0.45f, boardsZ);
        // One box 48 wide covers the row, gaps included, so the ball cannot slip between two
        // boards.
        boardsWall.AddComponent<BoxCollider>().Size = new Vector3(48f, 0.9f, 0.2f);
        for (int r = 0; r < rows; r++)
        {
            // The steps are solid blocks from the ground up, with tops at 1.4, 2.2, 3.0 and 3.8.
            float top = (r + 1) * stepHeight + 0.6f;
            float z = z0 + r * stepDepth;
            parts.Add((MeshBuilder.Box(new Vector3(width, top, stepDepth)), Matrix4x4.CreateTranslation(0, top / 2, z + stepDepth / 2), concrete));
            // Gives 88 places in a row, from x = -31.5 to about 31.1, which keeps the spectators
            // on the 64 wide step.
            for (float x = -width / 2 + 0.5f; x < width / 2 - 0.4f; x += 0.72f)
            {
                // Leaves roughly one place in eight empty. A skipped place makes no further random
                // draws.
                if (random.Chance(0.12f)) continue;
                var shirt = Color.FromHex(shirts[random.Range(0, shirts.Length)]);
                float h = random.Range(0.55f, 0.75f);
                // The body stands on the step, so its centre is half its height above the top.
                // Only the body is shifted sideways; the head keeps the place's x, which makes the
                // figures look less uniform.
                parts.Add((MeshBuilder.Box(new Vector3(0.5f, h, 0.4f)), Matrix4x4.CreateTranslation(x + random.Range(-0.06f, 0.06f), top + h / 2, z + 0.6f), shirt));
                // The head is 0.3 high and centred 0.17 above the body, so it floats 0.02 clear of
                // it whatever the body's height.
                parts.Add((MeshBuilder.Box(new Vector3(0.32f, 0.3f, 0.32f)), Matrix4x4.CreateTranslation(x, top + h + 0.17f, z + 0.6f), Color.FromHex("#E9B48C")));
            }
        }
        // Steps, crowd and boards become a single mesh without a collider; in this part of the
        // pitch only the boards' wall stops the ball.
        Renderer(scene, "Tribune", Mesh.Combine(parts, "tribune"), Color.White, Vector3.Zero).CastShadows = false;
    }

    /// <summary>The humans of the pitch from the actor templates: defenders, the keeper and the footballer.</summary>
    public static SandboxHumans BuildHumans(Scene scene, SandboxTuning pitch, Ball ball)
    {
        var go = Inactive(scene, "Humans");
        var humans = go.AddComponent<SandboxHumans>();
        // The spots are copied into the component's own list, and the keeper's spot may be null
        // for a pitch without a keeper.
        humans.defenderSpots.AddRange(pitch.defenders);
        humans.keeperSpot = pitch.keeper;
        humans.ball = ball;
        go.SetActive(true);
        return humans;
    }

    /// <summary>Stand-in figures (meshes and capsules) for a pitch without the human templates.</summary>
    public static void BuildFigures(Scene scene, SandboxTuning pitch)
    {
        var player = FigureMesh(PlayerKit, Color.FromHex("#F4F4F4"), Color.FromHex("#7A4A2A"));
        // One mesh is shared by the defenders, so an edit to it would show on each of them.
        var opponent = FigureMesh(OpponentKit, Color.FromHex("#1F2A44"), Color.FromHex("#2A1E14"));
        // The footballer gets a look but no capsule, unlike the defenders, so the ball does not
        // collide with him.
        var footballer = Renderer(scene, "Footballer", player, Color.White, pitch.footballerSpot);
        footballer.Transform.Rotation = MathUtil.Euler(0, pitch.footballerYaw, 0);
        for (int i = 0; i < pitch.defenders.Length; i++)
            BuildDefender(scene, $"Defender {i + 1}", pitch.defenders[i], pitch.defenderRadius, pitch.defenderHeight, opponent);
        // A null keeper spot means no goalkeeper is built.
        if (pitch.keeper is { } keeper)
            BuildDefender(scene, "Goalkeeper", keeper, pitch.defenderRadius, pitch.defenderHeight,
                FigureMesh(Color.FromHex("#FF6B3D"), Color.FromHex("#1F2A44"), Color.FromHex("#2A1E14")));
    }

    /// <summary>A chunky figure about 2 units tall facing +z: big head, short legs, kit, shorts and skin.</summary>
    public static Mesh FigureMesh(Color kit, Color shorts, Color hair)
    {
        // The origin is between the feet: legs 0.72 long centred at 0.36 reach down to y = 0. That
        // is why a figure can be placed directly at a feet position.
        var skin = Color.FromHex("#F1C09A");
        // In these matrix products the left factor acts first, so an arm is tilted about its own
        // centre and the hair flattened before either is moved into place; swapping the factors
        // would displace them. The eyes at z = 0.28 make +z the front.
        var parts = new List<(Mesh, Matrix4x4, Color)>
        {
            (MeshBuilder.Capsule(0.13f, 0.72f, 8, 2), Matrix4x4.CreateTranslation(-0.15f, 0.36f, 0), skin),
            (MeshBuilder.Capsule(0.13f, 0.72f, 8, 2), Matrix4x4.CreateTranslation(0.15f, 0.36f, 0), skin),
            (MeshBuilder.Cylinder(0.15f, 0.2f, 8), Matrix4x4.CreateTranslation(-0.15f, 0.1f, 0.03f), shorts.Scaled(0.9f)),
            (MeshBuilder.Cylinder(0.15f, 0.2f, 8), Matrix4x4.CreateTranslation(0.15f, 0.1f, 0.03f), shorts.Scaled(0.9f)),
            (MeshBuilder.Box(new Vector3(0.58f, 0.3f, 0.36f)), Matrix4x4.CreateTranslation(0, 0.72f, 0), shorts),
            (MeshBuilder.Capsule(0.33f, 0.95f, 10, 2), Matrix4x4.CreateTranslation(0, 1.12f, 0), kit),
            (MeshBuilder.Capsule(0.1f, 0.62f, 8, 2), Matrix4x4.CreateRotationZ(0.25f) * Matrix4x4.CreateTranslation(-0.43f, 1.1f, 0), kit),
            (MeshBuilder.Capsule(0.1f, 0.62f, 8, 2), Matrix4x4.CreateRotationZ(-0.25f) * Matrix4x4.CreateTranslation(0.43f, 1.1f, 0), kit),
            (MeshBuilder.Sphere(0.31f, 1), Matrix4x4.CreateTranslation(0, 1.82f, 0), skin),
            (MeshBuilder.Sphere(0.32f, 1), Matrix4x4.CreateScale(1f, 0.55f, 1f) * Matrix4x4.CreateTranslation(0, 1.98f, -0.03f), hair),
            (MeshBuilder.Sphere(0.045f, 0), Matrix4x4.CreateTranslation(-0.11f, 1.86f, 0.28f), Color.FromHex("#1B1B1B")),
            (MeshBuilder.Sphere(0.045f, 0), Matrix4x4.CreateTranslation(0.11f, 1.86f, 0.28f), Color.FromHex("#1B1B1B")),
        };
        return Mesh.Combine(parts, "figure");
    }

    /// <summary>A low-poly football: white faces with dark patches around the twelve icosahedron corners.</summary>
    public static Mesh FootballMesh(float radius)
    {
        var mesh = MeshBuilder.Sphere(radius, 2);
        // The undivided unit sphere supplies the icosahedron corners as directions of length 1,
        // ready for the dot product below.
        var corners = MeshBuilder.Sphere(1f, 0).Vertices;
        var dark = Color.FromHex("#20232A");
        var colors = mesh.Colors;
        var idx = mesh.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            // The sum of the three corners points at the triangle's middle; dividing by three is
            // not needed because the length is normalised away.
            var dir = Vector3.Normalize(mesh.Vertices[idx[t]] + mesh.Vertices[idx[t + 1]] + mesh.Vertices[idx[t + 2]]);
            bool patch = false;
            // A dot product above 0.93 means the triangle's middle lies within about 21.6 degrees
            // of a corner. Raising the limit shrinks the dark patches.
            foreach (var c in corners) if (Vector3.Dot(dir, c) > 0.93f) { patch = true; break; }
            // Colours belong to vertices, so the patch edges are sharp only where dark and white
            // triangles do not share a vertex.
            if (patch) colors[idx[t]] = colors[idx[t + 1]] = colors[idx[t + 2]] = dark;
        }
        // The colour array was changed in place, so the mesh has to be told.
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>A standing gold disc with a darker rim, facing ±z.</summary>
    public static Mesh CoinMesh()
    {
        // The face is thicker than the rim, 0.07 against 0.05, and stands out by 0.01 on both
        // sides; the rim shows as a ring 0.34 - 0.3 = 0.04 wide.
        var face = MeshBuilder.Cylinder(0.3f, 0.07f, 20, CoinGold);
        var rim = MeshBuilder.Cylinder(0.34f, 0.05f, 20, Color.FromHex("#D99A16"));
        // The quarter turn that stands the coin up is baked into the mesh. It cannot be left to
        // the disc's rotation, because SandboxCoin overwrites that on each update to spin it.
        return Mesh.Combine(new[]
        {
            (rim, Matrix4x4.CreateRotationX(MathF.PI / 2f), Color.White),
            (face, Matrix4x4.CreateRotationX(MathF.PI / 2f), Color.White),
        }, "coin");
    }

    /// <summary>Keeps the triangles whose centre lies at or below <paramref name="maxZ"/> (the arc outside the box).</summary>
    private static Mesh KeepBelowZ(Mesh mesh, float maxZ)
    {
        // Triangles are kept or dropped whole, never cut, so the ends of the arc can miss the
        // limit by part of a segment; with 64 segments at radius 9.15 one is about 0.9 long.
        var keep = new List<int>();
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            var c = (mesh.Vertices[mesh.Indices[i]] + mesh.Vertices[mesh.Indices[i + 1]] + mesh.Vertices[mesh.Indices[i + 2]]) / 3f;
            if (c.Z <= maxZ) { keep.Add(mesh.Indices[i]); keep.Add(mesh.Indices[i + 1]); keep.Add(mesh.Indices[i + 2]); }
        }
        // Changes the mesh that was passed in and returns that same object, so hand in one that
        // nothing else uses. The vertices stay, only without triangles on the dropped side.
        mesh.Indices = keep.ToArray();
        return mesh;
    }

    // ----- helpers -----

    /// <summary>A new object, inactive so that its components can be set up before they wake.</summary>
    private static GameObject Inactive(Scene scene, string name)
    {
        // The caller has to call SetActive(true) once the components are set up, or the object
        // stays asleep.
        var go = new GameObject(scene.World, name, scene);
        go.SetActive(false);
        return go;
    }

    private static GameObject Inactive(Transform parent, string name)
    {
        // World and scene are taken from the parent. The object is switched off before it is
        // attached, and with false it keeps its local pose and so sits at the parent's origin.
        var go = new GameObject(parent.GameObject.World, name, parent.GameObject.Scene);
        go.SetActive(false);
        go.Transform.SetParent(parent, false);
        return go;
    }

    private static void Barbell(MeshRenderer part, Vector3 size)
    {
        part.GameObject.Tag = BarbellsTag;
        // The box turns with its part, so the size is given in the part's own axes; the crossbar
        // passes its length as y although it lies along x.
        part.GameObject.AddComponent<BoxCollider>().Size = size;
    }

    private static void NetWall(GameObject goal, string name, Vector3 localCentre, Vector3 size)
    {
        // An unseen collider without the posts' tag, so a check for that tag can tell a ball in
        // the net from one that hit the frame.
        var go = new GameObject(goal.World, name, goal.Scene);
        go.Transform.SetParent(goal.Transform, false);
        go.Transform.LocalPosition = localCentre;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Friction = 1f;
    }

    private static MeshRenderer AddLook(GameObject go, Mesh mesh, Color color)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        // Each renderer gets a new material, which lets callers change one object, such as the
        // veil's transparency or the coin's glow, without touching others.
        r.Material = new Material { Name = go.Name, Color = color };
        return r;
    }

    private static MeshRenderer Renderer(Scene scene, string name, Mesh mesh, Color color, Vector3 position)
    {
        var go = new GameObject(scene.World, name, scene);
        // Takes a world position for an object without a parent, whereas Child places its object
        // relative to the parent.
        go.Transform.Position = position;
        return AddLook(go, mesh, color);
    }

    private static MeshRenderer Child(GameObject parent, string name, Mesh mesh, Color color, Vector3 localPosition, Quaternion localRotation)
    {
        var go = new GameObject(parent.World, name, parent.Scene);
        // Attached before the local pose is set, so position and rotation count from the parent;
        // the goal's parts rely on this to follow goalZ.
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalRotation = localRotation;
        return AddLook(go, mesh, color);
    }
}
