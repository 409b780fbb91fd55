using System.Numerics;
using CurveKick.Game.Actors;

namespace CurveKick.Game.Gameplay;

/// <summary>
/// Builds the stage's goal, coin and game key from their kit files, with effects found by name.
/// </summary>
public sealed class StageKits
{
    private static readonly Quaternion AlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
    private static readonly Quaternion Upright = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    private readonly World world;
    private readonly IEffectLookup effects;
    private readonly StageKitBuilder builder;

    /// <summary>Kits from the world's content folder.</summary>
    /// <exception cref="InvalidDataException">A kit file is missing, malformed or holds a value out of range.</exception>
    public StageKits(World world, IEffectLookup effects)
        : this(world, effects, GoalKitData.Load(world), CoinKitData.Load(world), GameKeyKitData.Load(world)) { }

    public StageKits(World world, IEffectLookup effects, GoalKitData goal, CoinKitData coin, GameKeyKitData gameKey)
    {
        this.world = world;
        this.effects = effects;
        builder = new StageKitBuilder(world);
        Goal = goal;
        Coin = coin;
        GameKey = gameKey;
    }

    public GoalKitData Goal { get; }
    public CoinKitData Coin { get; }
    public GameKeyKitData GameKey { get; }
    /// <summary>The aim-shoot disc's kit, read the first time a disc is built (most stages have none).</summary>
    public TargetKitData Target => target ??= TargetKitData.Load(world);

    private TargetKitData? target;
    // Built once per kit: every goal, coin and disc of a kit shares its meshes, so the renderer draws them together.
    private readonly Dictionary<(object Kit, string Part), Mesh> meshes = new();

    private Mesh Shared(object kit, string part, Func<Mesh> build)
    {
        if (!meshes.TryGetValue((kit, part), out var mesh)) meshes[(kit, part)] = mesh = build();
        return mesh;
    }

    /// <summary>
    /// A goal: posts and crossbar tagged "Barbells", a net, a scoring volume behind the goal line, the key
    /// anchor (when the kit has one) and the celebration anchors, all under one kinematic body.
    /// </summary>
    public FootballGoal BuildGoal(Transform? parent, Vector3 localPosition, GoalKitData? kit = null)
    {
        var d = kit ?? Goal;
        var root = builder.Begin("FootballGoal", parent);
        root.AddComponent<Rigidbody>(rb => { rb.IsKinematic = true; rb.UseGravity = false; });

        float r = d.postRadius, halfSpan = d.width * 0.5f + r;
        var postMaterial = new Material { Name = "goal_post", Color = d.postColor };
        var postMesh = Shared(d, "post", () => MeshBuilder.Cylinder(r, d.height + r, 10));
        foreach (var side in new[] { -1f, 1f })
        {
            var post = builder.Child(root, side < 0 ? "PostLeft" : "PostRight", new Vector3(side * halfSpan, (d.height + r) * 0.5f, 0f), tag: FootballGoal.BARBELLS_TAG);
            StageKitBuilder.Render(post, postMesh, postMaterial);
            post.AddComponent<CapsuleCollider>(c => { c.Radius = r; c.Height = d.height + r; c.Direction = 1; });
        }
        float barLength = 2f * halfSpan + 2f * r;
        var bar = builder.Child(root, "Crossbar", new Vector3(0f, d.height + r, 0f), AlongX, FootballGoal.BARBELLS_TAG);
        StageKitBuilder.Render(bar, Shared(d, "crossbar", () => MeshBuilder.Cylinder(r, barLength, 10)), postMaterial);
        bar.AddComponent<CapsuleCollider>(c => { c.Radius = r; c.Height = barLength; c.Direction = 1; });

        var netMaterial = new Material { Name = "goal_net", Color = d.netColor, Transparent = d.netColor.A < 1f };
        var net = builder.Child(root, "Net", Vector3.Zero);
        float t = d.netThickness, span = 2f * halfSpan;
        NetPanel(d, net, "Back", new Vector3(0f, d.height * 0.5f, d.depth - t * 0.5f), new Vector3(span, d.height, t), netMaterial);
        NetPanel(d, net, "Top", new Vector3(0f, d.height + t * 0.5f, d.depth * 0.5f), new Vector3(span, t, d.depth), netMaterial);
        NetPanel(d, net, "Left", new Vector3(-halfSpan, d.height * 0.5f, d.depth * 0.5f), new Vector3(t, d.height, d.depth), netMaterial);
        NetPanel(d, net, "Right", new Vector3(halfSpan, d.height * 0.5f, d.depth * 0.5f), new Vector3(t, d.height, d.depth), netMaterial);

        float back = d.depth - t;
        var trigger = builder.Child(root, "GoalTrigger", new Vector3(0f, d.height * 0.5f, (d.triggerStart + back) * 0.5f));
        StageKitBuilder.Box(trigger, new Vector3(d.width, d.height, back - d.triggerStart), isTrigger: true);

        var goal = root.AddComponent<FootballGoal>(g =>
        {
            g.goalEffectPrefab = effects.Find(d.goalEffect);
            g.goalBigEffectPrefab = effects.Find(d.goalBigEffect);
            g.barbellsEffectPrefab = effects.Find(d.barbellsEffect);
            g.goalBigEffectDelay = d.bigEffectDelay;
        });
        if (d.keyAnchor is { } anchor) goal.keyTransform = builder.Child(root, "KeyAnchor", anchor).Transform;
        goal.goalBigTransforms = new Transform[d.bigEffectAnchors.Length];
        for (int i = 0; i < d.bigEffectAnchors.Length; i++)
            goal.goalBigTransforms[i] = builder.Child(root, "BigEffectAnchor" + i, d.bigEffectAnchors[i]).Transform;

        StageKitBuilder.End(root, localPosition);
        return goal;
    }

    /// <summary>A coin: an upright spinning gold disc with an idle sparkle inside a pickup volume.</summary>
    public Coin BuildCoin(Transform? parent, Vector3 localPosition, CoinKitData? kit = null)
    {
        var d = kit ?? Coin;
        var root = builder.Begin("Coin", parent);
        var center = new Vector3(0f, d.hoverHeight, 0f);
        root.AddComponent<SphereCollider>(c => { c.Radius = d.triggerRadius; c.Center = center; c.IsTrigger = true; });

        var disc = builder.Child(root, "Disc", center);
        disc.AddComponent<Spinner>(s => s.degreesPerSecond = d.spinDegreesPerSecond);
        var face = builder.Child(disc, "Face", Vector3.Zero, Upright);
        var mesh = Shared(d, "coin", () =>
        {
            Mesh Disc(int segments, int sides, string name) => Mesh.Combine(new[]
            {
                (MeshBuilder.Cylinder(d.radius, d.thickness, segments), Matrix4x4.Identity, d.color),
                (MeshBuilder.Torus(d.radius, d.thickness * 0.6f, segments, sides), Matrix4x4.Identity, d.rimColor),
            }, name);
            var coin = Disc(20, 6, "coin");
            coin.Coarse = Disc(10, 3, "coin (far)");
            return coin;
        });
        StageKitBuilder.Render(face, mesh, new Material { Name = "coin", Emission = d.color.Scaled(0.15f) });

        EffectHandler? idle = null;
        if (effects.Find(d.idleEffect) is { } idleTemplate)
        {
            idle = KitTemplate.Instantiate(idleTemplate, root.Transform);
            idle.Transform.LocalPosition = center;
        }
        var coin = root.AddComponent<Coin>(c =>
        {
            c.addedCoinsCount = d.addedCoinsCount;
            c.collisionEffectPrefab = effects.Find(d.pickupEffect);
            c.idleEffect = idle;
        });

        StageKitBuilder.End(root, localPosition);
        idle?.PlayLoopingEffect(true);
        return coin;
    }

    /// <summary>
    /// A target disc of the aim-shoot challenge: rings of the kit's colours facing −z inside a trigger
    /// volume that notices the ball. It starts shown; its stage hides all but the disc to hit next.
    /// </summary>
    public TargetCircle BuildTarget(Transform? parent, Vector3 localPosition, TargetKitData? kit = null)
    {
        var d = kit ?? Target;
        var root = builder.Begin("TargetCircle", parent);
        var volume = StageKitBuilder.Box(root, new Vector3(2f * d.radius, 2f * d.radius, d.triggerDepth), isTrigger: true);

        var rings = Shared(d, "target", () =>
        {
            // Each ring a little nearer the ball than the one around it, so that none hides another.
            var parts = new (Mesh, Matrix4x4, Color)[d.rings];
            for (int i = 0; i < d.rings; i++)
            {
                float r = d.radius * (d.rings - i) / d.rings;
                var lift = Matrix4x4.CreateTranslation(0f, d.thickness * (0.5f + i * 0.5f), 0f);
                parts[i] = (MeshBuilder.Cylinder(r, d.thickness, 28), lift, i % 2 == 0 ? d.color : d.ringColor);
            }
            return Mesh.Combine(parts, "target");
        });
        // The cylinders stand along y: turned upright, their tops face −z.
        var face = builder.Child(root, "Face", Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f));
        var look = StageKitBuilder.Render(face, rings, new Material { Name = "target", Emission = d.color.Scaled(0.1f) });

        var disc = root.AddComponent<TargetCircle>(t =>
        {
            t.meshRenderer = look;
            t.collider = volume;
            t.showEffect = effects.Find(d.showEffect);
            t.collisionEffect = effects.Find(d.hitEffect);
        });
        StageKitBuilder.End(root, localPosition);
        return disc;
    }

    /// <summary>A game key hanging below its origin inside its pickup volume; it glows once it is first active.</summary>
    public GameKey BuildGameKey(Transform? parent)
    {
        var d = GameKey;
        var root = builder.Begin("GameKey", parent);
        float keyLength = 2f * d.bowRadius + d.shaftLength;
        root.AddComponent<SphereCollider>(c =>
        {
            c.Radius = d.triggerRadius;
            c.Center = new Vector3(0f, -keyLength * 0.5f, 0f);
            c.IsTrigger = true;
        });

        var body = builder.Child(root, "Body", Vector3.Zero);
        body.AddComponent<Spinner>(s => s.degreesPerSecond = d.spinDegreesPerSecond);
        var shaftY = -2f * d.bowRadius - d.shaftLength * 0.5f;
        var tipY = -keyLength + d.shaftThickness;
        var mesh = Mesh.Combine(new[]
        {
            (MeshBuilder.Torus(d.bowRadius, d.bowTube, 16, 6), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, -d.bowRadius, 0f), Color.White),
            (MeshBuilder.Box(new Vector3(d.shaftThickness, d.shaftLength, d.shaftThickness)), Matrix4x4.CreateTranslation(0f, shaftY, 0f), Color.White),
            (MeshBuilder.Box(new Vector3(d.toothLength, d.shaftThickness, d.shaftThickness)), Matrix4x4.CreateTranslation(d.toothLength * 0.5f, tipY, 0f), Color.White),
            (MeshBuilder.Box(new Vector3(d.toothLength * 0.7f, d.shaftThickness, d.shaftThickness)), Matrix4x4.CreateTranslation(d.toothLength * 0.35f, tipY + 2f * d.shaftThickness, 0f), Color.White),
        }, "game_key");
        StageKitBuilder.Render(body, mesh, new Material { Name = "game_key", Color = d.color, Emission = d.glowColor });

        var idleAnchor = builder.Child(root, "IdleEffectAnchor", d.idleEffectOffset);
        var collectAnchor = builder.Child(root, "CollectEffectAnchor", d.collectEffectOffset);
        var key = root.AddComponent<GameKey>(k =>
        {
            k.idleEffect = effects.Find(d.idleEffect);
            k.idleEffectTransform = idleAnchor.Transform;
            k.collectEffect = effects.Find(d.collectEffect);
            k.collectEffectTransform = collectAnchor.Transform;
        });

        StageKitBuilder.End(root, Vector3.Zero);
        return key;
    }

    /// <summary>The game key as a template for the level manager: a prototype of a key built from this kit.</summary>
    public GameKey CreateGameKeyTemplate()
    {
        var built = BuildGameKey(null);
        var template = CurveKick.Engine.Resources.Cloner.CloneDetached(world, built.GameObject);
        world.DestroyImmediate(built.GameObject);
        return template.GetComponent<GameKey>()!;
    }

    private void NetPanel(GoalKitData kit, GameObject net, string name, Vector3 position, Vector3 size, Material material)
    {
        var panel = builder.Child(net, name, position);
        StageKitBuilder.Render(panel, Shared(kit, "net " + name, () => MeshBuilder.Box(size)), material);
        StageKitBuilder.Box(panel, size);
    }
}
