using System.Numerics;

namespace CurveKick.Game.Actors;

/// <summary>
/// Builds obstacle kits from <see cref="KitData"/>: a root object (the kit's origin on the ground)
/// with a child per part carrying its mesh and collider, rigid bodies where pieces come loose, and
/// the obstacle components wired to the parts. The result depends on the data only.
/// </summary>
/// <remarks>
/// Colliders that are not inside a loose piece form one kinematic compound body on the root, so the
/// root hears every strike. Breakable parts and decorations get kinematic bodies of their own. Every
/// body with colliders reports strikes through a <see cref="CollisionObstracle"/>, and every body but
/// the decorations' plays the strike effect.
/// </remarks>
public static class KitBuilder
{
    /// <summary>A live kit placed at <paramref name="position"/> under <paramref name="parent"/> (or in <paramref name="scene"/>).</summary>
    /// <exception cref="InvalidDataException">The kit names an effect that does not exist.</exception>
    public static GameObject Build(World world, KitData kit, Func<string, EffectHandler> effects,
        Vector3 position = default, Quaternion? rotation = null, Transform? parent = null, Scene? scene = null)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(effects);
        var root = new GameObject(world, kit.name, scene ?? parent?.GameObject.Scene);
        root.SetActive(false);
        var targetScene = root.Scene;
        try { Compose(root, kit, effects, name => new GameObject(world, name, targetScene)); }
        catch
        {
            // No half-built kit is left behind.
            world.DestroyImmediate(root);
            throw;
        }
        root.Transform.Position = position;
        root.Transform.Rotation = rotation ?? Quaternion.Identity;
        root.Transform.SetParent(parent, worldPositionStays: true);
        root.SetActive(true);
        return root;
    }

    public static GameObject Build(World world, KitData kit, EffectLibrary effects,
        Vector3 position = default, Quaternion? rotation = null, Transform? parent = null, Scene? scene = null) =>
        Build(world, kit, effects.Get, position, rotation, parent, scene);

    /// <summary>A template of the kit: an object outside every scene that never runs.</summary>
    public static GameObject BuildTemplate(World world, KitData kit, Func<string, EffectHandler> effects)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(effects);
        var root = GameObject.CreateDetached(world, kit.name);
        Compose(root, kit, effects, name => GameObject.CreateDetached(world, name));
        return root;
    }

    private static void Compose(GameObject root, KitData kit, Func<string, EffectHandler> effects, Func<string, GameObject> create)
    {
        var build = new Assembly(kit, create);
        for (int i = 0; i < kit.parts.Count; i++) build.Part(kit.parts[i], root.Transform, piece: null, index: i);

        var type = kit.obstracleType;
        if (build.RootColliders.Count > 0)
        {
            root.AddComponent<Rigidbody>(rb => rb.IsKinematic = true);
            root.AddComponent<CollisionObstracle>(c => c.obstracleType = type);
        }

        BreakingObstacle? breaking = null;
        if (kit.breakingObstacle is { } b)
            breaking = root.AddComponent<BreakingObstacle>(o => { o.breakingParts = build.BreakingParts; o.minVelocityForBreak = b.minVelocityForBreak; });
        if (kit.snowMan is { } s)
        {
            var effect = effects(s.snowDestroyEffectPrefab);
            root.AddComponent<SnowMan>(m => { m.breakingObstacle = breaking; m.snowDestroyEffectPrefab = effect; });
        }
        if (kit.christmasTree is { } tree)
        {
            root.AddComponent<ChristmasTree>(t =>
            {
                t.equipments = build.Decorations;
                t.collisionParts = build.CollisionParts;
                t.triggerParts = build.TriggerParts;
                t.minVelocityForBreak = tree.minVelocityForBreak;
            });
        }
        if (kit.car is { } car)
            root.AddComponent<Car>(c => { c.wheels = build.Wheels; c.speedCoefficient = car.speedCoefficient; });
        if (kit.hydrant is { } h)
        {
            var effect = effects(h.waterEffectPrefab);
            root.AddComponent<Hydrant>(c => c.waterEffectPrefab = effect);
        }
        if (kit.collisionEffect is { } e)
        {
            // Every body that can be struck plays the effect once, where it was struck.
            var effect = effects(e.effectHandlerPrefab);
            var anchor = build.Anchor;
            if (build.RootColliders.Count > 0) root.AddComponent<CollisionEffect>(c => { c.effectHandlerPrefab = effect; c.effectTransform = anchor; });
            foreach (var part in build.BreakingParts)
                part.GameObject.AddComponent<CollisionEffect>(c => { c.effectHandlerPrefab = effect; c.effectTransform = anchor; });
        }
    }

    /// <summary>The walk over the parts, collecting what the components are wired to.</summary>
    private sealed class Assembly
    {
        private readonly KitData _kit;
        private readonly Func<string, GameObject> _create;

        public readonly List<Collider> RootColliders = new();
        public readonly List<BreakingObstaclePart> BreakingParts = new();
        public readonly List<Equipment> Decorations = new();
        public readonly List<PhysicsPart> CollisionParts = new();
        public readonly List<PhysicsPart> TriggerParts = new();
        public readonly List<Transform> Wheels = new();
        public Transform? Anchor;

        public Assembly(KitData kit, Func<string, GameObject> create) { _kit = kit; _create = create; }

        public void Part(KitPart part, Transform parent, GameObject? piece, int index)
        {
            var go = _create(string.IsNullOrEmpty(part.name) ? $"{part.shape.ToString().ToLowerInvariant()}{index}" : part.name);
            go.Tag = part.tag;
            go.Layer = part.layer;
            var t = go.Transform;
            t.SetParent(parent, worldPositionStays: false);
            t.LocalPosition = part.position;
            t.LocalRotation = MathUtil.Euler(part.rotation);

            var mesh = part.visible ? KitMeshes.Get(go.World, part) : null;
            if (mesh != null)
            {
                var material = new Material { Name = go.Name, Color = part.color, Emission = part.emission, Transparent = part.color.A < 1f };
                go.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
            }

            // A loose piece gets its body before its colliders, so they belong to it.
            if (part.breakable) piece = Breakable(go, part);
            else if (part.role == KitPartRole.Decoration) piece = Decoration(go, part);

            if (part.collider)
            {
                var collider = KitMeshes.AddCollider(go, part)!;
                if (piece == null)
                {
                    RootColliders.Add(collider);
                    if (_kit.christmasTree != null) (part.trigger ? TriggerParts : CollisionParts).Add(go.AddComponent<PhysicsPart>());
                }
            }
            if (part.role == KitPartRole.Wheel) Wheels.Add(t);
            if (part.role == KitPartRole.EffectAnchor) Anchor = t;

            for (int i = 0; i < part.children.Count; i++) Part(part.children[i], t, piece, i);
        }

        private GameObject Breakable(GameObject go, KitPart part)
        {
            var settings = _kit.breakingObstacle!;
            float mass = part.mass > 0f ? part.mass : settings.mass;
            go.AddComponent<Rigidbody>(rb => { rb.IsKinematic = true; rb.Mass = mass; });
            BreakingParts.Add(go.AddComponent<BreakingObstaclePart>(p =>
            {
                p.minOffset = settings.minOffset;
                p.maxOffset = settings.maxOffset;
                p.forceCoefficient = settings.forceCoefficient;
            }));
            var type = _kit.obstracleType;
            go.AddComponent<CollisionObstracle>(c => c.obstracleType = type);
            return go;
        }

        private GameObject Decoration(GameObject go, KitPart part)
        {
            var settings = _kit.christmasTree!;
            float mass = part.mass > 0f ? part.mass : settings.mass;
            var body = go.AddComponent<Rigidbody>(rb => { rb.IsKinematic = true; rb.Mass = mass; });
            Decorations.Add(go.AddComponent<Equipment>(e => { e.forceCoefficient = settings.forceCoefficient; e.mainRigidbody = body; }));
            var type = _kit.obstracleType;
            go.AddComponent<CollisionObstracle>(c => c.obstracleType = type);
            return go;
        }
    }
}
