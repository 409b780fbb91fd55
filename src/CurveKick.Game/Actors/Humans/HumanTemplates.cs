/*
 * Turns skin definitions and rig settings into detached template objects ready to be instantiated.
 * A request comes in through Load or one of the template properties, is served from this world's
 * cache when the template is still alive, and otherwise goes to HumanoidBuilder for the visible
 * model. BuildHuman then adds the physical side: bodies and colliders for the bones, next the
 * joints and Bone components that connect those bodies, and kinematic bodies for loose headgear.
 * Settings are loaded and validated on first use and shared by all templates of the world.
 */
using System.Numerics;
using CurveKick.Game.Actors.Humans;
using CurveKick.Game.Actors.Humans.Model;

namespace CurveKick.Game.Actors;

/// <summary>
/// The human skin templates and the accessory templates of a world, made once from the skin
/// definitions (content/humans) and the physical set-up (<see cref="HumanRigSettings"/>): what an
/// editor would hold as prefabs. Content paths name them like any template:
/// "humans/skins/&lt;skin id&gt;", "humans/accessories/flamingo", "humans/accessories/christmas_hat";
/// any other path is an ordinary template of the content folder.
/// </summary>
public sealed class HumanTemplates
{
    public const string SkinPrefix = "humans/skins/";
    public const string FlamingoPath = "humans/accessories/flamingo";
    public const string ChristmasHatPath = "humans/accessories/christmas_hat";

    private static readonly WorldLocal<HumanTemplates> PerWorld = new(static w => new HumanTemplates(w));

    private readonly World _world;
    /// <summary>
    /// Keyed by skin id, case-sensitively. An entry may outlive its template, so readers must check
    /// IsDestroyed before using it.
    /// </summary>
    private readonly Dictionary<string, GameObject> _humans = new(StringComparer.Ordinal);
    private GameObject? _flamingo, _hat;
    private HumanRigSettings? _settings;

    private HumanTemplates(World world) { _world = world; }

    public static HumanTemplates For(World world) => PerWorld.Of(world)!;

    public HumanRigSettings Settings
    {
        get
        {
            // Stored only after Validate has passed, so a broken rig file throws again on the next
            // access instead of leaving bad settings in the cache.
            if (_settings != null) return _settings;
            var s = _world.Resources.LoadJson<HumanRigSettings>(HumanRigSettings.Path);
            s.Validate();
            return _settings = s;
        }
    }

    /// <summary>The template at a content path; null for an empty path. Throws for a path that names nothing.</summary>
    public GameObject? Load(string? path)
    {
        // Null, empty and blank paths all mean "no template". Other paths are trimmed first, so "
        // humans/accessories/flamingo " still matches the constant below.
        if (string.IsNullOrWhiteSpace(path)) return null;
        var p = path.Trim();
        // What follows the prefix is the skin id: "humans/skins/abc" asks Human for "abc".
        if (p.StartsWith(SkinPrefix, StringComparison.Ordinal)) return Human(p[SkinPrefix.Length..]);
        if (p == FlamingoPath) return Flamingo;
        if (p == ChristmasHatPath) return ChristmasHat;
        return _world.Resources.Load<GameObject>(p);
    }

    /// <summary>The template of a human skin, with <see cref="HumanInfo"/> on its root.</summary>
    public GameObject Human(string skinId)
    {
        // A destroyed template counts as missing: it is built anew and replaces the old entry
        // under the same id.
        if (_humans.TryGetValue(skinId, out var cached) && !cached.IsDestroyed) return cached;
        var skin = HumanSkinLibrary.For(_world).Get(skinId);
        var built = BuildHuman(skin);
        _humans[skinId] = built;
        return built;
    }

    /// <summary>
    /// Rebuilt when missing or destroyed. Unlike the hat it gets no body, collider or Equipment, so
    /// it simply rides on its anchor.
    /// </summary>
    public GameObject Flamingo => _flamingo is { IsDestroyed: false } f ? f : _flamingo = HumanoidBuilder.BuildFlamingo(_world, detached: true);

    public GameObject ChristmasHat
    {
        get
        {
            if (_hat is { IsDestroyed: false } h) return h;
            var hat = HumanoidBuilder.BuildChristmasHat(_world, detached: true);
            // The hat becomes a loose piece before it is cached, so each copy already carries the
            // Equipment that HumanInfo.CreateHuman looks for.
            MakeLoose(hat, Settings.christmasHat, Settings.fallenLayer);
            return _hat = hat;
        }
    }

    private GameObject BuildHuman(HumanSkinDefinition skin)
    {
        // Read first, so that invalid settings throw before any object of the model exists.
        var settings = Settings;
        var animations = AnimationLibrary.For(_world);
        var rig = HumanoidBuilder.Build(_world, skin, detached: true, controller: animations.GetController(settings.controller));
        var root = rig.GameObject;

        var info = root.AddComponent<HumanInfo>();
        info.skinnedMeshRenderer = rig;
        info.playerMaterials = rig.PlayerMaterials;
        info.enemyMaterials = rig.EnemyMaterials;
        info.flamingoTransform = rig.FlamingoAnchor;
        info.christmasHatTransform = rig.ChristmasHatAnchor;
        info.animator = rig.Animator;
        info.playerAnimationEvent = root.AddComponent<PlayerAnimationEvent>();
        info.enemyAnimationEvent = root.AddComponent<EnemyAnimationEvent>();
        var dance = root.AddComponent<RandomDanceAnimation>();
        dance.runtimeAnimatorController = animations.GetController(settings.danceController);

        // These pieces end up in info.equipments, the list CreateHuman copies and returns together
        // with a Christmas hat, if one is worn.
        foreach (var piece in rig.LooseAccessories)
        {
            var e = MakeLoose(piece, settings.looseAccessory, settings.fallenLayer);
            info.equipments.Add(e);
        }

        var p = skin.Proportions;
        // Bodies first: a joint needs its parent bone's body, and bone types are not in hierarchy order.
        for (int i = 0; i < rig.Bones.Length; i++) AddBody(rig.Bones[i], (BoneType)i, p, settings);
        // The index doubles as the BoneType here and in the loop above, so rig.Bones, and with it
        // HumanBones.RagdollBones, must keep the order of the enum.
        for (int i = 0; i < rig.Bones.Length; i++) info.bones.Add(AddBone(rig.Bones[i], (BoneType)i, settings));
        // Templates wear the opponents' kit until CreateHuman sets the side of the actual figure.
        info.SetMaterials(false);
        return root;
    }

    /// <summary>
    /// Gives one bone its tag, its body and colliders sized from the skin's proportions, in the
    /// bone's own frame. Limbs hang down −y from their joint, hence the negative centres.
    /// </summary>
    private static void AddBody(Transform t, BoneType type, HumanProportions p, HumanRigSettings s)
    {
        var go = t.GameObject;
        go.Tag = s.boneTag;
        var setup = s.For(type);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = setup.mass;
        // Kinematic and without gravity, so the simulation leaves the bones to the animation while
        // the figure stands.
        rb.IsKinematic = true;
        rb.UseGravity = false;
        rb.LinearDamping = s.linearDamping;
        // Zero is a valid drag of the bone's own; only a negative value, such as the default −1,
        // falls back to the shared one.
        rb.AngularDamping = setup.angularDamping >= 0f ? setup.angularDamping : s.angularDamping;

        Collider main;
        switch (type)
        {
            case BoneType.Pelvis:
                // Covers the same height as the drawn shorts, from −0.06 to PelvisHeight: with a
                // height of 0.20 the centre is 0.07 and the size 0.26.
                main = Box(go, new Vector3(0, (p.PelvisHeight - 0.06f) * 0.5f, 0), new Vector3(p.PelvisWidth * 0.9f, p.PelvisHeight + 0.06f, p.PelvisDepth * 0.9f));
                break;
            case BoneType.MiddleSpine:
                // The belly deepens the box only forwards: shifting the centre by half of Belly
                // keeps the back face at −TorsoDepth / 2.
                main = Box(go, new Vector3(0, p.TorsoHeight * 0.5f, p.Belly * 0.5f),
                    new Vector3((p.WaistWidth + p.ShoulderWidth) * 0.5f * 0.9f, p.TorsoHeight, p.TorsoDepth + p.Belly));
                break;
            case BoneType.Head:
                {
                    var sphere = go.AddComponent<SphereCollider>();
                    sphere.Center = new Vector3(0, p.HeadHeight * 0.5f, 0);
                    // Half the smallest head measure, so the sphere stays inside the head's
                    // extents on every axis.
                    sphere.Radius = MathF.Min(p.HeadWidth, MathF.Min(p.HeadHeight, p.HeadDepth)) * 0.5f;
                    main = sphere;
                    break;
                }
            case BoneType.LeftArm or BoneType.RightArm:
                {
                    // The extra r makes the capsule reach half a radius past both joints: an upper
                    // arm of 0.28 with r = 0.055 spans +0.0275 to −0.3075.
                    float r = p.ArmThickness * 0.55f;
                    main = Capsule(go, r, p.UpperArmLength + r, -p.UpperArmLength * 0.5f);
                    break;
                }
            case BoneType.LeftElbow or BoneType.RightElbow:
                {
                    // The hand has no body of its own, so the forearm's capsule covers it too,
                    // from the elbow to the far end.
                    float r = p.ArmThickness * 0.45f, length = p.ForearmLength + p.HandSize;
                    main = Capsule(go, r, length, -length * 0.5f);
                    break;
                }
            case BoneType.LeftHips or BoneType.RightHips:
                {
                    float r = p.LegThickness * 0.55f;
                    main = Capsule(go, r, p.ThighLength + r, -p.ThighLength * 0.5f);
                    break;
                }
            default: // knees: the shin, and the foot box riding on it
                {
                    float r = p.ShinThickness * 0.5f;
                    main = Capsule(go, r, p.ShinLength + r * 0.5f, -p.ShinLength * 0.5f);
                    // A second collider on the knee's body. It runs from the ankle to 1 cm above
                    // the sole: with FootHeight 0.08 it covers 0 to −0.07 below the ankle. Its
                    // friction is set here because main refers to the shin only.
                    var foot = Box(go, new Vector3(0, -p.ShinLength - p.FootHeight * 0.5f + 0.005f, p.FootLength * 0.22f),
                        new Vector3(p.FootWidth, p.FootHeight - 0.01f, p.FootLength));
                    foot.Friction = s.friction;
                    break;
                }
        }
        main.Friction = s.friction;
    }

    private static Bone AddBone(Transform t, BoneType type, HumanRigSettings s)
    {
        var go = t.GameObject;
        var setup = s.For(type);
        // Needs the parent's body to exist already. A bone set up without a joint, or whose direct
        // parent has no body, gets none.
        if (setup.joint && t.Parent?.GameObject.GetComponent<Rigidbody>() is { } parentBody)
        {
            var joint = go.AddComponent<CharacterJoint>();
            joint.ConnectedBody = parentBody;
            // The bone's origin is its pivot, so the joint turns where the animated bone turns.
            joint.Anchor = Vector3.Zero;
            joint.Axis = setup.axis;
            joint.SwingAxis = setup.swingAxis;
            joint.LowTwistLimit = setup.lowTwist;
            joint.HighTwistLimit = setup.highTwist;
            joint.Swing1Limit = setup.swing1;
            joint.Swing2Limit = setup.swing2;
            // Built when the ragdoll takes over, from the rest pose.
            joint.Enabled = false;
        }

        var bone = go.AddComponent<Bone>();
        bone.boneType = type;
        bone.fallenLayer = s.fallenLayer;
        bone.maxAngularVelocity = s.maxAngularVelocity;
        bone.continuousWhenFallen = s.continuousCollision;
        // Bones that do not settle get −1 in both components, a value no real drag has, instead of
        // the shared pair.
        bone.settleDamping = setup.settle ? s.settleDamping : new Vector2(-1f, -1f);
        bone.settleAfter = s.settleAfter;
        bone.settleTime = s.settleTime;
        return bone;
    }

    private static BoxCollider Box(GameObject go, Vector3 center, Vector3 size)
    {
        var box = go.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
        return box;
    }

    private static CapsuleCollider Capsule(GameObject go, float radius, float height, float centerY)
    {
        var c = go.AddComponent<CapsuleCollider>();
        c.Direction = 1;
        c.Radius = radius;
        // Never shorter than the two end caps together: radius 0.06 with a height of 0.10 gives
        // 0.12.
        c.Height = MathF.Max(height, radius * 2f);
        c.Center = new Vector3(0, centerY, 0);
        return c;
    }

    /// <summary>A piece that rides along kinematically and becomes a free body when it breaks away.</summary>
    private static Equipment MakeLoose(GameObject piece, HumanRigSettings.LoosePieceRig setup, int fallenLayer)
    {
        // On the fallen bodies' layer a piece sitting on its head never pushes it, worn or broken away.
        if (fallenLayer is >= 0 and < 32) piece.Layer = fallenLayer;
        var rb = piece.AddComponent<Rigidbody>();
        rb.Mass = setup.mass;
        rb.IsKinematic = true;
        var mesh = piece.GetComponent<MeshRenderer>()?.Mesh;
        var box = piece.AddComponent<BoxCollider>();
        // The box fits the piece's own mesh, at least 2 cm thick on each axis so that a flat piece
        // keeps some volume. Without vertices the collider keeps its initial centre and size.
        if (mesh != null && mesh.Vertices.Length > 0)
        {
            var (min, max) = mesh.Bounds();
            box.Center = (min + max) * 0.5f;
            box.Size = Vector3.Max(max - min, new Vector3(0.02f));
        }
        // mainRigidbody stays unset; Equipment.Break finds the body added above on the same
        // object.
        var e = piece.AddComponent<Equipment>();
        e.forceCoefficient = setup.forceCoefficient;
        return e;
    }
}
